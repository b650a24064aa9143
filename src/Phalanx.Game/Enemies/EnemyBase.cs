/*
 * Takes an enemy from registration to removal. EnemiesController calls Initialize, which finds the
 * weapon, targeting and attack parts and sets the health, and then Activate. ApplyDamage lowers
 * the health and sends each hit on a living enemy to one of three virtual methods, for a survived
 * hit, a plain death or a ragdoll death, which subclasses override. The two death methods here
 * start a routine that removes the collision volumes, waits and destroys the object. Being alive,
 * active and triggered are separate flags: damage needs only the first, and waking a group sets
 * only the last.
 */
using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Enemies;

/// <summary>
/// The base of every enemy: health, damage, plain and ragdoll deaths, the critical-hit effect and the group
/// wake-up. Movement and attack kinds derive from it.
/// </summary>
public abstract class EnemyBase : Component, IDamageTarget
{
    public const string CRIT_FX_PATH = "FX/Crit_FX";
    /// <summary>
    /// Filled with _ragdollName, so a name of "Brute" loads "Ragdolls/Brute".
    /// </summary>
    public const string RAGDOLL_PATH_FORMAT = "Ragdolls/{0}";
    public const float CRIT_FX_LIFETIME = 1.5f;
    public const float RAGDOLL_PUSH = 55f;
    /// <summary>
    /// Seconds, used twice by RagdollRoutine: between the push and the first rest test, and again
    /// between settling and sinking.
    /// </summary>
    public const float RAGDOLL_FIRST_WAIT = 0.2f;
    public const float RAGDOLL_REST_SPEED = 0.1f;
    public const float RAGDOLL_SINK_DURATION = 2f;

    // A body that keeps rolling (on a slope, in a corner) would otherwise keep its corpse for ever.
    public const float RAGDOLL_SETTLE_LIMIT = 5f;

    // Set through EnemyType: in a template "type" names the component.
    private EnemyType _type = EnemyType.None;

    [Tunable]
    private string _ragdollName = string.Empty;

    /// <summary>
    /// Enemies with equal numbers wake together. A negative number keeps the wake-up volume off,
    /// yet TriggerGroup compares plain equality, so -1 still works as a group there.
    /// </summary>
    [Tunable]
    private int _groupIndex = -1;

    [Tunable]
    private Transform? _damageLabel = null;

    [Tunable]
    private Transform? _characterModel = null;

    [Tunable]
    [Range(0, 1000)]
    private float _triggerRadius = 6f;

    [Tunable]
    private SphereCollider? _triggerZone = null;

    [Tunable]
    private Collider? _targetCollider = null;

    /// <summary>
    /// Health before the level's multiplier. The registry reads it through BaseHp, so 100 with a
    /// multiplier of 1.5 starts the enemy at 150.
    /// </summary>
    [Tunable]
    [Range(0, 1_000_000)]
    private float _hp = 100f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _exp = 1f;

    [Tunable]
    [Range(0, 60)]
    private float _delayBeforeDestroy = 2f;

    private Attacking? _attacking = null;
    private Targeting? _targeting = null;
    private WeaponBase? _weapon = null;
    private float _remainHp;
    private float _startHp;
    private PlayerController? _playerController = null;
    private bool _isTriggered;
    /// <summary>
    /// Goes from true to false once, in ApplyDamage. Initialize does not set it back, so a dead
    /// instance cannot be revived by initialising it again.
    /// </summary>
    private bool _isAlive = true;
    private bool _isImmortal;
    private bool _isActive;
    private StatsController? _statsController = null;
    private Action<IDamageTarget>? _onReadyHandler;
    private Action? _onShootedHandler = null;

    // Looked up once: asking the content folder on every critical hit touches the disk.
    private Template? _critFx;
    /// <summary>
    /// Kept apart from _critFx because null is also a valid answer: without the flag, a missing
    /// template would be looked up again on every critical hit.
    /// </summary>
    private bool _isCritFxLooked;

    /// <summary>
    /// Raised at most once per instance, when _isAlive is already false and the death handling has
    /// been started.
    /// </summary>
    public event Action<IDamageTarget>? OnDeath;

    /// <summary>
    /// Raised only for hits the enemy survives, before ProccessNotFatalDamage reacts to them; a
    /// fatal hit raises OnDeath instead.
    /// </summary>
    public event Action<IDamageTarget>? OnRecieveDamage;

    /// <summary>Raised for every hit on a living enemy, the fatal one included.</summary>
    public static event Action<EnemyBase, DamageInfo>? OnRecieveDamageStatic;

    /// <summary>Raised whenever <see cref="RemainHp"/> is assigned: current health and start health.</summary>
    public event Action<float, float>? OnRemainHpChanged;

    public Collider? TargetCollider => _targetCollider;

    Transform IDamageTarget.Transform => Transform;

    public float BaseHp => _hp;

    public float RemainHp
    {
        get => _remainHp;
        protected set
        {
            _remainHp = value;
            OnRemainHpChanged?.Invoke(_remainHp, _startHp);
        }
    }

    public bool IsImmortal
    {
        get => _isImmortal;
        set => _isImmortal = value;
    }

    public int GroupIndex
    {
        get => _groupIndex;
        // May run before the component is attached; UpdateWakeZone then does nothing, and
        // OnBeforeFirstFrame brings the volume into line.
        set
        {
            _groupIndex = value;
            UpdateWakeZone();
        }
    }

    public float Exp => _exp;

    public bool IsTriggered => _isTriggered;

    public bool IsAlive => _isAlive;

    public bool IsActive => _isActive;

    public EnemyType Type => _type;

    /// <summary>The kind as templates set it ("enemyType").</summary>
    public EnemyType EnemyType
    {
        get => _type;
        set => _type = value;
    }

    public string RagdollName => _ragdollName;

    public float TriggerRadius
    {
        get => _triggerRadius;
        // Does not resize the volume itself; OnBeforeFirstFrame copies the value to it.
        set => _triggerRadius = value;
    }

    public float StartHp => _startHp;

    /// <summary>
    /// Turns a model that no longer exists into a plain null, so callers can use ordinary null
    /// tests.
    /// </summary>
    public Transform? CharacterTransform => _characterModel.Exists() ? _characterModel : null;

    public Transform DamageLabelTransform => _damageLabel.Exists() ? _damageLabel! : Transform;

    public PlayerController? PlayerController => _playerController;

    public StatsController? StatsController => _statsController;

    public Attacking? Attacking => _attacking;

    public Targeting? Targeting => _targeting;

    public WeaponBase? Weapon => _weapon;

    /// <summary>The ragdoll created by the last ragdoll death, while it lies.</summary>
    public SceneObject? Ragdoll { get; private set; }

    static EnemyBase() => StaticResets.Register(ResetEvents);

    /// <summary>Clears the class-wide event (tests).</summary>
    public static void ResetEvents() => OnRecieveDamageStatic = null;

    T? IDamageTarget.GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    T IDamageTarget.AddComponent<T>() => SceneObject.AddComponent<T>();

    /// <summary>
    /// Subscribers hear of a hit in a fixed order: health change, then death or survived damage,
    /// then the group wake-up, and last the static event, by which time IsAlive shows the outcome.
    /// </summary>
    public void ApplyDamage(DamageInfo damageInfo)
    {
        if (!_isAlive)
        {
            return;
        }

        // Health is not clamped: 50 damage on 40 health reports -10 to OnRemainHpChanged, so
        // listeners must accept values below zero. That event also comes before _isAlive changes.
        RemainHp = RemainHp - damageInfo.Damage;
        if (damageInfo.IsCrit && CharacterTransform is { } model)
        {
            ShowCritEffect(model);
        }

        if (RemainHp <= 0f)
        {
            // Cleared before any death handler runs, so damage dealt back to this enemy from
            // inside one stops at the check above and cannot kill it twice.
            _isAlive = false;
            // A ragdoll needs a critical hit or the saved setting, and also a model and a name,
            // because RagdollRoutine uses the model without testing it for null.
            if ((damageInfo.IsCrit || IsRagdollAlways()) && CharacterTransform is not null && _ragdollName.Length > 0)
            {
                ProcessRagdoll(damageInfo);
            }
            else
            {
                ProccessFatalDamage(damageInfo);
            }

            // The registry drops the enemy in this event, so the TriggerGroup call below reaches
            // the surviving members of the group and not the dead one.
            OnDeath?.Invoke(this);
        }
        else
        {
            OnRecieveDamage?.Invoke(this);
            ProccessNotFatalDamage(damageInfo);
        }

        // A hit on a sleeping enemy wakes its whole group, even when the hit is fatal. The enemy's
        // own flag is set through the registry as well, as long as it is still registered.
        if (!_isTriggered && EnemiesController.Instance is { } registry)
        {
            registry.TriggerGroup(_groupIndex);
        }

        OnRecieveDamageStatic?.Invoke(this, damageInfo);
    }

    public virtual void SetPosition(Vector3 position) => Transform.Position = position;

    public virtual void Activate()
    {
        if (_isActive)
        {
            return;
        }

        _targeting?.Activate();
        _isActive = true;
    }

    /// <summary>
    /// Calls the overload without health first, since that one resets both values to the
    /// template's, and then overwrites them. The fields are written directly, so OnRemainHpChanged
    /// stays silent.
    /// </summary>
    public virtual void Initialize(PlayerController? controller, float hp, StatsController? statsController)
    {
        Initialize(controller, statsController);
        _remainHp = hp;
        _startHp = hp;
    }

    public virtual void Initialize(PlayerController? controller, StatsController? statsController)
    {
        _targeting = GetComponentInChildren<Targeting>(true);
        _attacking = GetComponentInChildren<Attacking>(true);
        _weapon = GetComponentInChildren<WeaponBase>(true);
        _statsController = statsController;
        _remainHp = _hp;
        _startHp = _hp;
        _playerController = controller;
        if (_weapon is not null)
        {
            _onShootedHandler ??= OnWeaponShooted;
            // Removing the handler before adding it keeps a single subscription when Initialize
            // runs more than once on the same weapon.
            _weapon.OnShooted -= _onShootedHandler;
            _weapon.OnShooted += _onShootedHandler;
        }

        if (_attacking is not null)
        {
            _onReadyHandler ??= _attacking_OnReady;
            _attacking.OnReady -= _onReadyHandler;
            _attacking.OnReady += _onReadyHandler;
        }
    }

    /// <summary>
    /// Clears _isActive, so a later Activate takes effect again; health, the triggered flag and the
    /// event subscriptions stay as they are.
    /// </summary>
    public virtual void Deinitialize()
    {
        _attacking?.Deinitialize();
        _isActive = false;
    }

    public void Trigger()
    {
        _isTriggered = true;
        UpdateWakeZone();
    }

    /// <summary>A body entered the wake-up volume: a grouped enemy wakes itself and its group.</summary>
    public void OnWakeZoneEntered(Collider other)
    {
        if (_groupIndex < 0 || _isTriggered)
        {
            return;
        }

        // Wakes itself directly so that it works without a registry. The group call then usually
        // reaches this enemy again, which only repeats the same assignment.
        Trigger();
        EnemiesController.Instance?.TriggerGroup(_groupIndex);
    }

    /// <summary>Sets the 100 % mark of health bars without an event.</summary>
    protected void SetStartHp(float hp) => _startHp = hp;

    /// <summary>Sets the current health without an event (initialisation).</summary>
    protected void SetRemainHpSilently(float hp) => _remainHp = hp;

    protected virtual void _attacking_OnReady(IDamageTarget target)
    {
    }

    protected override void OnDestroyed() => Teardown();

    protected virtual void Teardown()
    {
        if (_weapon is not null && _onShootedHandler is not null)
        {
            _weapon.OnShooted -= _onShootedHandler;
        }

        if (_attacking is not null && _onReadyHandler is not null)
        {
            _attacking.OnReady -= _onReadyHandler;
        }
    }

    /// <summary>
    /// Chooses the death by whether the template exists; the fallback goes through the virtual
    /// ProccessFatalDamage, so a subclass's own plain death still applies.
    /// </summary>
    protected virtual void ProcessRagdoll(DamageInfo damageInfo)
    {
        var path = string.Format(RAGDOLL_PATH_FORMAT, _ragdollName);
        if (!World.Content.Exists(path))
        {
            // A ragdoll that cannot be built must not cost the kill: die the plain way, model still shown.
            World.Log.Warning($"{SceneObject.Name}: no ragdoll template \"{path}\"; plain death");
            ProccessFatalDamage(damageInfo);
            return;
        }

        StartRoutine(RagdollRoutine(World.Content.LoadTemplate(path), damageInfo));
    }

    protected virtual void ProccessNotFatalDamage(DamageInfo info)
    {
    }

    protected virtual void ProccessFatalDamage(DamageInfo info) => StartRoutine(PlainDeath());

    /// <summary>Removes every collision volume, so the dead enemy can no longer be hit, targeted or entered.</summary>
    protected virtual void DeathInternal()
    {
        // Inactive children are included, so a volume that is switched off now cannot come back
        // later. Disabling each one first means the result does not depend on when Destroy takes
        // effect.
        var colliders = SceneObject.GetComponentsInChildren<Collider>(true);
        foreach (var collider in colliders)
        {
            collider.Enabled = false;
            World.Destroy(collider);
        }
    }

    protected virtual void OnWeaponShooted()
    {
    }

    protected override void OnBeforeFirstFrame()
    {
        if (_triggerZone.Exists())
        {
            _triggerZone!.Radius = _triggerRadius;
        }

        UpdateWakeZone();
    }

    /// <summary>
    /// The wake-up volume is only listened to by a grouped enemy that still sleeps; switched off otherwise, so a
    /// crowd of awake enemies does not make the physics track every soldier inside every volume.
    /// </summary>
    private void UpdateWakeZone()
    {
        // Called again after each change of group or triggered state, since the volume's state is
        // derived here and not kept elsewhere.
        if (_triggerZone.Exists() && IsAttached)
        {
            _triggerZone!.Enabled = _groupIndex >= 0 && !_isTriggered && _isAlive;
        }
    }

    /// <summary>
    /// Before the saves are initialised the answer is no, which leaves ragdolls to critical hits.
    /// </summary>
    private bool IsRagdollAlways() => Saves.IsInitialized && Saves.IsRagdollAlways.Value > 0;

    private void ShowCritEffect(Transform model)
    {
        if (!_isCritFxLooked)
        {
            _isCritFxLooked = true;
            _critFx = World.Content.TryLoadTemplate(CRIT_FX_PATH);
        }

        if (_critFx is null)
        {
            return;
        }

        var fx = World.Pool.Get(_critFx, model.SceneObject);
        // Moved from the model to the model's parent because a ragdoll death deactivates the
        // model, which would hide an effect still attached to it.
        fx.Transform.SetParent(model.Parent, true);
        World.Pool.Release(fx, CRIT_FX_LIFETIME);
    }

    private IEnumerator PlainDeath()
    {
        // Collisions go first, so the corpse stays visible for _delayBeforeDestroy seconds without
        // blocking or taking hits.
        DeathInternal();
        yield return Wait.Seconds(_delayBeforeDestroy);
        World.Destroy(SceneObject);
    }

    /// <summary>
    /// Swaps the model for a ragdoll, lets it come to rest, sinks it and removes both. With the
    /// waits of 0.2 s, the settling limit of 5 s and the sinking of 2 s, it lasts about 7.4 s at
    /// most.
    /// </summary>
    private IEnumerator RagdollRoutine(Template template, DamageInfo damageInfo)
    {
        var model = CharacterTransform!;
        model.SceneObject.SetActive(false);
        DeathInternal();
        var ragdoll = World.Instantiate(template, Transform.Position, model.Rotation);
        Ragdoll = ragdoll;
        var center = ragdoll.GetComponent<RagdollObject>()?.CenterBody;
        center?.AddVelocityChange(damageInfo.Direction * RAGDOLL_PUSH);
        yield return Wait.Seconds(RAGDOLL_FIRST_WAIT);
        var settle = 0f;
        // Ends when the body is slow enough, has been watched for 5 s or no longer exists. A
        // ragdoll without a centre body skips the loop.
        while (center.Exists() && center!.Speed >= RAGDOLL_REST_SPEED && settle < RAGDOLL_SETTLE_LIMIT)
        {
            settle += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        ragdoll.GetComponent<RagdollObject>()?.Diactivate();
        var start = ragdoll.Transform.Position;
        yield return Wait.Seconds(RAGDOLL_FIRST_WAIT);
        for (var t = 0f; t < RAGDOLL_SINK_DURATION; t += Time.DeltaTime)
        {
            // Measured from the resting position, not from the previous frame: one second into the
            // two, the ragdoll is half a unit below start.
            ragdoll.Transform.Position = start + (Vector3.UnitY * float.Lerp(0f, -1f, t / RAGDOLL_SINK_DURATION));
            yield return Wait.NextFrame;
        }

        World.Destroy(ragdoll);
        World.Destroy(SceneObject);
    }
}
