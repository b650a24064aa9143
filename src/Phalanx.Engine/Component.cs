using System.Collections;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Routines;

namespace Phalanx.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls the overridable callbacks; see docs/architecture.md
/// for the order of one frame.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // The object's transform and world, kept here when the component is attached: every-frame code reads them
    // all the time, and going through the object costs a load of a cold object each time in a crowd.
    private Transform? _transform;
    private World? _world;
    private bool _enabled = true;
    private List<Routine>? _ownedRoutines;
    private bool _wantsUpdate = true;
    private bool _wantsLateUpdate = true;

    public SceneObject SceneObject => _sceneObject ?? throw NotAttached();

    public Transform Transform => _transform ?? throw NotAttached();

    public bool IsAttached => _sceneObject is not null;

    public World World => _world ?? throw NotAttached();

    public GameTime Time => World.Time;

    public string Name => SceneObject.Name;

    /// <summary>
    /// Creation order within the world; update order follows it. A component the pool hands out again gets a new
    /// one (trigger notices and effect seeds order by it) but keeps its place in the update order.
    /// </summary>
    public long Sequence { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }

    internal bool IsStarted { get; set; }

    /// <summary>Waiting in the world's queue for its first-frame callback.</summary>
    internal bool IsQueuedToStart { get; set; }

    /// <summary>True between the became-active and became-inactive callbacks.</summary>
    internal bool IsLive { get; private set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    /// <summary>Place in the world's update pass, or -1 (kept by <see cref="UpdateList"/>).</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Place in the world's late-update pass, or -1.</summary>
    internal int LateUpdateSlot { get; set; } = -1;

    /// <summary>
    /// Whether the world calls <see cref="OnUpdate"/> (true unless the component says otherwise). A component
    /// whose update has nothing to do until something happens to it (a flash that is not running) clears it and
    /// sets it again when that happens; it keeps its place in the order, and the pass skips it without touching
    /// it. Set it only when the update would return at once: skipping must not change what a frame does.
    /// </summary>
    protected internal bool WantsUpdate
    {
        get => _wantsUpdate;
        set
        {
            if (_wantsUpdate == value)
            {
                return;
            }

            _wantsUpdate = value;
            _world?.SetUpdateAwake(this, late: false, value);
        }
    }

    /// <summary>The same as <see cref="WantsUpdate"/> for <see cref="OnLateUpdate"/>.</summary>
    protected internal bool WantsLateUpdate
    {
        get => _wantsLateUpdate;
        set
        {
            if (_wantsLateUpdate == value)
            {
                return;
            }

            _wantsLateUpdate = value;
            _world?.SetUpdateAwake(this, late: true, value);
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject is null || IsDestroyed)
            {
                return;
            }

            if (value)
            {
                Activate();
            }
            else if (IsLive)
            {
                IsLive = false;
                World.Invoke(this, static c => c.OnBecameInactive());
            }
        }
    }

    /// <summary>Enabled, attached to an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(body, this);

    /// <summary>
    /// Starts a routine in the record of an earlier one of this component (stopping it if it still runs), or a
    /// new one when there is none: a routine started every few seconds allocates no record each time.
    /// </summary>
    public Routine RestartRoutine(Routine? previous, IEnumerator body) =>
        previous is not null && previous.Owner == this ? World.Routines.Restart(previous, body) : World.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name}.{GetType().Name}";

    /// <summary>
    /// Once, when the world's pool builds the object ahead of use (<see cref="Pooling.TemplatePool.Warm"/>), before
    /// any other callback and while the object is inactive: the place to make what the first use would make
    /// (buffers, tables), so taking the object in a fight allocates nothing. Most components need nothing here.
    /// </summary>
    protected internal virtual void OnWarm()
    {
    }

    /// <summary>Once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnBecameActive()
    {
    }

    protected internal virtual void OnBecameInactive()
    {
    }

    /// <summary>Once, before the first every-frame update after the component became active.</summary>
    protected internal virtual void OnBeforeFirstFrame()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerLeft(Collider other)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The running routines this component owns, in start order (made on the first one).</summary>
    internal List<Routine> OwnedRoutines => _ownedRoutines ??= new List<Routine>();

    internal List<Routine>? OwnedRoutinesOrNull => _ownedRoutines;

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
        _world = owner.World;
        TypeInfo = ComponentTypeInfo.Of(GetType());
        Sequence = owner.World.NextSequence();
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object.");

    /// <summary>A pooled component taken again orders like a new one: a new sequence, and its first frame to come.</summary>
    internal void RenewSequence()
    {
        Sequence = World.NextSequence();
        IsStarted = false;
    }

    internal void Activate()
    {
        if (IsDestroyed || _sceneObject is null || !_sceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!IsCreated)
        {
            IsCreated = true;
            World.Invoke(this, static c => c.OnCreated());
            if (IsDestroyed || !_sceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled && !IsLive)
        {
            IsLive = true;
            World.Invoke(this, static c => c.OnBecameActive());
            if (IsLive && !IsStarted)
            {
                World.QueueStart(this);
            }
        }
    }

    internal void Deactivate()
    {
        World.Routines.StopAll(this);
        if (!IsLive)
        {
            return;
        }

        IsLive = false;
        World.Invoke(this, static c => c.OnBecameInactive());
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Deactivating stops the routines; nothing can start one on a component on its way out.
        Deactivate();
        var wasCreated = IsCreated;
        IsDestroyed = true;
        _sceneObject?.TouchStructure();
        if (wasCreated)
        {
            World.Invoke(this, static c => c.OnDestroyed());
        }
    }
}
