using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// A thing on the level that reacts when the squad runs into it. It listens to its trigger object while
/// active; on a trigger it first reacts for itself, then announces itself on <see cref="OnTriggered"/>, on
/// which the squad controller calls <see cref="Apply"/> with itself.
/// </summary>
public abstract class MapObjectBase : Component
{
    [Tunable]
    private TriggerObject? _triggerObject = null;

    private Action<Collider>? _triggerHandler;

    /// <summary>Any map object was entered (class-wide).</summary>
    public static event Action<MapObjectBase>? OnTriggered;

    public TriggerObject? TriggerObject => _triggerObject;

    /// <summary>Runs the object's effect for the squad; guarded objects act only the first time.</summary>
    public abstract void Apply(PlayerController controller);

    static MapObjectBase() => StaticResets.Register(ResetStatics);

    /// <summary>Drops every subscriber of the class-wide event (tests start clean).</summary>
    internal static void ResetStatics() => OnTriggered = null;

    /// <summary>Lets tests and tools give what a template would.</summary>
    internal void SetTriggerObject(TriggerObject? triggerObject)
    {
        Unsubscribe();
        _triggerObject = triggerObject;
        if (IsActiveAndEnabled)
        {
            Subscribe();
        }
    }

    /// <summary>The object's own reaction to the entering body, before it announces itself.</summary>
    protected virtual void ProcessTrigerEnterInternal(Collider other)
    {
    }

    /// <summary>False once the object wants no more announcements (a taken pick-up stays silent for the rest of its frame).</summary>
    protected virtual bool AcceptsTrigger => true;

    /// <summary>Shows or hides the trigger volume's object (arming and locking).</summary>
    protected void SetTriggerActive(bool active) => _triggerObject?.SceneObject.SetActive(active);

    protected override void OnBecameActive() => Subscribe();

    protected override void OnBecameInactive() => Unsubscribe();

    private void Subscribe()
    {
        if (_triggerObject is not null)
        {
            _triggerObject.OnTriggered -= _triggerHandler;
            _triggerObject.OnTriggered += _triggerHandler ??= HandleTrigger;
        }
    }

    private void Unsubscribe()
    {
        if (_triggerObject is not null && _triggerHandler is not null)
        {
            _triggerObject.OnTriggered -= _triggerHandler;
        }
    }

    private void HandleTrigger(Collider other)
    {
        if (!AcceptsTrigger)
        {
            return;
        }

        ProcessTrigerEnterInternal(other);
        OnTriggered?.Invoke(this);
    }
}
