namespace Phalanx.Engine.Animation;

/// <summary>
/// Steps every live animator once per frame in the simulation phase, in the order they became active:
/// times advance, events crossed are delivered, transitions are taken and poses written to the parts.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly World _world;
    private readonly UnseenPosePass _unseen = new();
    private StateBehaviourTypes? _behaviourTypes;
    private bool _hasGaps;

    private AnimationSystem(World world) => _world = world;

    public int Count => _animators.Count;

    /// <summary>Of the last frame's poses left for the draw, how many there were and how many the camera saw.</summary>
    public (int Deferred, int Posed) LastDeferredPoses => (_unseen.LastDeferred, _unseen.LastPosed);

    internal StateBehaviourTypes BehaviourTypes => _behaviourTypes ??= new StateBehaviourTypes(_world.Options.ComponentAssemblies);

    /// <summary>The system of a world, installed on first use.</summary>
    public static AnimationSystem Of(World world)
    {
        var system = world.GetService<AnimationSystem>();
        if (system is null)
        {
            system = new AnimationSystem(world);
            world.SetService(system);
            world.AddSystem(system, WorldPhase.Simulation);
            world.AddSystem(system._unseen, WorldPhase.BeforeDraw);
        }

        return system;
    }

    public void Step(World world)
    {
        // Animators activated by an event during this pass start next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled)
            {
                continue;
            }

            var dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime;
            try
            {
                if (a.Tick(dt))
                {
                    _unseen.Add(a);
                }
            }
            catch (Exception e) when (world.HandleError(e, a))
            {
            }
        }

        if (_hasGaps)
        {
            // Closed in place: a predicate's delegate would be made at the first gap, mid-fight.
            var kept = 0;
            for (var i = 0; i < _animators.Count; i++)
            {
                if (_animators[i] is { } a)
                {
                    a.SystemIndex = kept;
                    _animators[kept++] = a;
                }
            }

            _animators.RemoveRange(kept, _animators.Count - kept);
            _hasGaps = false;
        }
    }

    internal void Register(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var i = animator.SystemIndex;
        if (i >= 0 && i < _animators.Count && _animators[i] == animator)
        {
            _animators[i] = null;
            _hasGaps = true;
        }

        animator.SystemIndex = -1;
    }
}
