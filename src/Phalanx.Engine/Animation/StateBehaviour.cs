namespace Phalanx.Engine.Animation;

/// <summary>
/// Code attached to a state of one animator: declared in the controller by type name (a fresh instance per
/// animator) or added at run time with <see cref="Animator.AddStateBehaviour"/>.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>When the state is entered (at the start of a cross-fade into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>Every animator step while the state plays, after its time advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>When the state is left (at the end of a cross-fade out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
    }
}
