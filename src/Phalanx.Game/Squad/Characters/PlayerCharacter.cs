/*
 * Runs a soldier from arming to removal. Initialize fills the health, looks up the attacking and
 * targeting children, subscribes to events and arms the soldier; weapon changes later come back
 * through SetWeapon. When the attacking child signals a target, HandleReady checks the facing and
 * fires the mounted weapon. ApplyDamage lowers the remaining health, and a lethal hit clears the
 * alive flag, notifies listeners and starts DeathRoutine, which strips the body before destroying
 * it. Movement goes through the navigation agent, either as direct displacements or as
 * destinations. Initialize has to come first, because health, children and subscriptions are all
 * unset until then.
 */
using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Characters;

/// <summary>
/// One soldier: carries the weapon of the current weapon settings at its tier, turns and shoots at the nearest
/// enemy through its targeting and attacking children, takes damage and dies with an animation.
/// </summary>
public class PlayerCharacter : Component, IDamageTarget, IMoving
{
    /// <summary>The upper body must face the target within about 18 degrees before a shot.</summary>
    public const float AIM_DOT = 0.95f;

    public const float TURN_SMOOTH_TIME = 0.2f;

    /// <summary>
    /// Full health, copied into _remainHp by Initialize; damage touches the copy, so BaseHp keeps
    /// reporting the full value.
    /// </summary>
    [Tunable]
    [Range(0, 1_000_000)]
    private float _hp = 100f;

    [Tunable]
    private NavAgent? _agent = null;

    [Tunable]
    private Collider? _targetCollider = null;

    [Tunable]
    [Range(1, 99)]
    private int _tier = 1;

    [Tunable]
    [Range(0, 60)]
    private float _destroyDelay = 2f;

    /// <summary>
    /// Reference for aiming in HandleReady; without it the soldier's own transform is used.
    /// </summary>
    [Tunable]
    private Transform? _upperBody = null;

    [Tunable]
    private Transform? _weaponMount = null;

    // The tier's own gun model on the mount, shown while no weapon object is mounted.
    [Tunable]
    private Transform? _defaultWeaponModel = null;

    private PlayerStatsController? _statsController;
    private WeaponBase? _weapon;
    private Vector3 _offset;
    private float _remainHp;
    /// <summary>
    /// Cleared by a lethal hit in ApplyDamage and not set again; ForceDestroy leaves it as it is.
    /// </summary>
    private bool _isAlive = true;
    private Targeting? _targeting;
    private Attacking? _attacking;
    private bool _isImmortal;
    private bool _isDefault;
    private WeaponSettings? _weaponSettings;
    /// <summary>
    /// Damping state carried from one Move call to the next; resetting it between calls would break
    /// the smooth turn.
    /// </summary>
    private Vector3 _refVelocity;
    private Routine? _deathRoutine;
    private Routine? _timedMove;
    private bool _isInitialized;
    private readonly List<IPlayerCharacterComponent> _subComponents = new();

    public event Action<IDamageTarget>? OnDeath;

    public event Action<Vector3>? OnOffsetChanged;

    // Part of the damage-target interface; a soldier never raises it.
    public event Action<IDamageTarget>? OnRecieveDamage
    {
        // Empty accessors satisfy the interface without a backing field, so handlers added here
        // are dropped and not held.
        add { }
        remove { }
    }

    // Part of the movement interface; a soldier never raises it.
    public event Action<bool>? OnMovementAvailabilityChanged
    {
        add { }
        remove { }
    }

    /// <summary>Raised after every direct move with the displacement.</summary>
    public event Action<Vector3>? OnMoveOffsetChanged;

    public float BaseHp => _hp;

    public float RemainHp => _remainHp;

    public Collider? TargetCollider => _targetCollider;

    public int Tier => _tier;

    public bool IsAlive => _isAlive;

    /// <summary>
    /// Makes ApplyDamage ignore hits; ForceDestroy removes the soldier regardless.
    /// </summary>
    public bool IsImmortal
    {
        get => _isImmortal;
        set => _isImmortal = value;
    }

    public bool IsDefault => _isDefault;

    public WeaponBase? Weapon => _weapon;

    public WeaponSettings? WeaponSettings => _weaponSettings;

    public Targeting? Targeting => _targeting;

    public Attacking? Attacking => _attacking;

    public NavAgent? Agent => _agent;

    public Transform? UpperBody => _upperBody;

    public Transform? WeaponMount => _weaponMount;

    public PlayerStatsController? StatsController => _statsController;

    /// <summary>
    /// Setting it stores the value and notifies listeners, even when it is unchanged; it does not
    /// move the soldier.
    /// </summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            OnOffsetChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Reads 0 without an agent, and a write is then dropped silently.
    /// </summary>
    public float Speed
    {
        get => _agent?.Speed ?? 0f;
        set
        {
            if (_agent is not null)
            {
                _agent.Speed = value;
            }
        }
    }

    Transform IDamageTarget.Transform => Transform;

    /// <summary>
    /// The class constraint is repeated because in an explicit implementation T? would otherwise be
    /// read as a nullable value type.
    /// </summary>
    T? IDamageTarget.GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    T IDamageTarget.AddComponent<T>() => SceneObject.AddComponent<T>();

    /// <summary>
    /// The children are looked up before Subscribe and SetWeapon because both work on those fields.
    /// Sub-components are initialized before the weapon is mounted, so they cannot count on Weapon
    /// being set yet.
    /// </summary>
    public void Initialize(PlayerStatsController? statsController, bool isDefault)
    {
        _remainHp = _hp;
        _attacking = GetComponentInChildren<Attacking>();
        _targeting = GetComponentInChildren<Targeting>();
        _isDefault = isDefault;
        _statsController = statsController;
        SceneObject.GetComponentsInChildren(_subComponents);
        foreach (var component in _subComponents)
        {
            component.Initialize(this);
        }

        // Until this is set, OnBecameActive does not subscribe, so a weapon change cannot arm a
        // soldier that has no children or stats yet.
        _isInitialized = true;
        Subscribe();
        // The event only reports later changes, so the current weapon is fetched here. With no
        // controller or settings the soldier waits for the next change.
        var settings = WeaponsController.Instance?.CurrentSettings;
        if (settings is not null)
        {
            SetWeapon(settings);
        }
    }

    public void SetWeapon(WeaponSettings weaponSettings)
    {
        // A soldier in its death delay keeps what it died with: a weapon change must not re-arm the body.
        if (!_isAlive)
        {
            return;
        }

        _weaponSettings = weaponSettings;
        if (_weapon.Exists())
        {
            World.Destroy(_weapon!.SceneObject);
        }

        // Cleared before the template check, so settings without a template leave no reference to
        // the destroyed weapon and the default model is shown below.
        _weapon = null;
        var info = weaponSettings.GetInfoByTier(_tier);
        GetComponentInChildren<PlayerAnimationsController>()?.SetWeapon(weaponSettings);
        if (weaponSettings.WeaponTemplate is { } template)
        {
            var mount = _weaponMount ?? Transform;
            _weapon = World.Instantiate(template, mount.SceneObject).GetComponent<WeaponBase>();
            _weapon?.Initialize(info, _statsController);
        }

        _defaultWeaponModel?.SceneObject.SetActive(!_weapon.Exists());

        // When the tier has no entry, the attacking and targeting children keep the cooldown and
        // distance they had before.
        if (info is not null)
        {
            _attacking?.Initialize(info.Cooldown, _statsController?.GetStat(StatType.ATTACK_SPEED));
            _targeting?.Initialize(info.Distance);
        }
    }

    public void ApplyDamage(DamageInfo damageInfo)
    {
        // Lets death happen only once. With 100 health, hits of 60 and 50 leave 40 and then -10,
        // which kills; a third hit returns here. The remainder is not clamped to zero.
        if (!_isAlive || _isImmortal)
        {
            return;
        }

        _remainHp -= damageInfo.Damage;
        if (_remainHp <= 0f)
        {
            // Cleared before the notices go out, so a listener that deals damage or changes the
            // weapon in response is turned away by the alive checks.
            _isAlive = false;
            OnDeath?.Invoke(this);
            GameEvents.RaisePlayerCharacterDeath(this);
            _deathRoutine ??= StartRoutine(DeathRoutine());
        }
    }

    /// <summary>Removes the soldier at once (merges, quantity rebuilds): death notice, no animation, no game-wide event.</summary>
    public void ForceDestroy()
    {
        OnDeath?.Invoke(this);
        if (IsAttached && SceneObject.Exists())
        {
            // Inactive at once (no more shots or moves this frame), gone at the end of the frame.
            SceneObject.SetActive(false);
            World.Destroy(SceneObject);
        }
    }

    public void Activate() => _targeting?.Activate();

    public void Diactivate() => _targeting?.Diactivate();

    public void Move(Vector3 offset)
    {
        // Without an active agent nothing happens at all: no turn and no OnMoveOffsetChanged.
        if (_agent is null || !_agent.IsActiveAndEnabled)
        {
            return;
        }

        _agent.Move(offset);
        if (offset.Length() > 0.001f)
        {
            // A purely vertical offset such as (0, 0.5, 0) passes the length test but flattens to
            // zero, and normalizing that gives NaN; the next check keeps it out of the rotation.
            var flat = Vector3.Normalize(offset with { Y = 0f });
            if (!float.IsNaN(flat.X))
            {
                var forward = SmoothDamping.Damp(Transform.Forward, flat, ref _refVelocity, TURN_SMOOTH_TIME, Time.DeltaTime);
                // A damped direction close to zero has no usable yaw, so the old rotation stays.
                if (forward.LengthSquared() > 1e-8f)
                {
                    Transform.Rotation = MathUtil.YawTowards(forward);
                }
            }
        }

        OnMoveOffsetChanged?.Invoke(offset);
    }

    /// <summary>Moves by <paramref name="offset"/> spread evenly over <paramref name="duration"/> seconds of game clock (at once for 0 or less).</summary>
    public void Move(Vector3 offset, float duration)
    {
        // A detached soldier takes the whole offset in one step instead of starting a routine.
        if (duration <= 0f || !IsAttached)
        {
            Move(offset);
            return;
        }

        if (!_isAlive)
        {
            return;
        }

        // A new timed move replaces the running one and the rest of the old is lost: 4 units over
        // 2 seconds, replaced after 1 second, leaves about 2 units untravelled.
        StopRoutine(_timedMove);
        _timedMove = StartRoutine(TimedMove(offset, duration));
    }

    public void MoveToPosition(Vector3 position)
    {
        if (_agent is not null && _agent.IsActiveAndEnabled)
        {
            _agent.SetDestination(position);
        }
    }

    /// <summary>
    /// Sets a destination for the agent to travel to; it does not teleport.
    /// </summary>
    public void SetPosition(Vector3 position) => MoveToPosition(position);

    public void ClearPosition()
    {
        if (_agent is not null && _agent.IsActiveAndEnabled)
        {
            _agent.Warp(Transform.Position);
        }
    }

    public void StopMovement() => _agent?.ResetPath();

    /// <summary>
    /// While the agent is off, Move, MoveToPosition and ClearPosition return without doing
    /// anything.
    /// </summary>
    public void SetAgentActive(bool isActive)
    {
        if (_agent is not null)
        {
            _agent.Enabled = isActive;
        }
    }

    /// <summary>Puts the material on the first mesh among the children.</summary>
    public void SetMaterial(string materialId)
    {
        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.MaterialId = materialId;
        }
    }

    /// <summary>Lets tests and tools give what a template would.</summary>
    internal void Configure(float hp, int tier, NavAgent? agent, Transform? upperBody = null, Transform? weaponMount = null, float destroyDelay = 2f)
    {
        _hp = hp;
        _tier = tier;
        _agent = agent;
        _upperBody = upperBody;
        _weaponMount = weaponMount;
        _destroyDelay = destroyDelay;
    }

    protected override void OnBecameActive()
    {
        if (_isInitialized)
        {
            Subscribe();
        }
    }

    /// <summary>
    /// Dropping the handler from the static weapon event matters most: left there, it would keep a
    /// removed soldier referenced and still called on weapon changes.
    /// </summary>
    protected override void OnBecameInactive()
    {
        if (_attacking is not null)
        {
            _attacking.OnReady -= HandleReady;
        }

        GameEvents.OnWeaponChanged -= SetWeapon;
        foreach (var component in _subComponents)
        {
            component.Deinitialize();
        }
    }

    /// <summary>
    /// Removing before adding makes repeated calls harmless, since removing an absent handler does
    /// nothing. Initialize and OnBecameActive can both come here, and a doubled handler would fire
    /// two shots per signal.
    /// </summary>
    private void Subscribe()
    {
        if (_attacking is not null)
        {
            _attacking.OnReady -= HandleReady;
            _attacking.OnReady += HandleReady;
        }

        GameEvents.OnWeaponChanged -= SetWeapon;
        GameEvents.OnWeaponChanged += SetWeapon;
    }

    private void HandleReady(IDamageTarget target)
    {
        if (!_isAlive)
        {
            return;
        }

        var aim = _upperBody ?? Transform;
        var toTarget = target.Transform.Position - aim.Position;
        // Height is ignored, so a target on higher or lower ground does not spoil the facing test;
        // one straight above or below gives no direction and is skipped.
        toTarget.Y = 0f;
        if (toTarget.LengthSquared() < 1e-8f)
        {
            return;
        }

        var dir = Vector3.Normalize(toTarget);
        var forward = aim.Forward with { Y = 0f };
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them: 10 degrees off gives about 0.985 and fires, 20 degrees gives about 0.940 and does
        // not. A refusal returns before Attack is called.
        if (forward.LengthSquared() < 1e-8f || Vector3.Dot(dir, Vector3.Normalize(forward)) <= AIM_DOT)
        {
            return;
        }

        _attacking?.Attack();
        _weapon?.Shoot(target);
        GetComponentInChildren<PlayerAnimationsController>()?.Shoot();
    }

    private IEnumerator TimedMove(Vector3 offset, float duration)
    {
        var t = 0f;
        while (t < duration && _isAlive)
        {
            // The last step is cut to the time left, so the fractions add up to one. For 1 second
            // at 0.4 per frame the steps are 0.4, 0.4 and 0.2. Time also runs while the agent is
            // inactive, and that share of the offset is not made up. Unlike Move, this neither
            // turns the soldier nor raises OnMoveOffsetChanged.
            var step = MathF.Min(Time.DeltaTime, duration - t);
            t += step;
            if (step > 0f && _agent is not null && _agent.IsActiveAndEnabled)
            {
                _agent.Move(offset * (step / duration));
            }

            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Movement, attacking, turning and colliders are all shut down before the wait, so during the
    /// delay the body only plays its death animation.
    /// </summary>
    private IEnumerator DeathRoutine()
    {
        StopRoutine(_timedMove);
        _attacking?.Deinitialize();
        var rotator = GetComponentInChildren<RotatorToTarget>();
        if (rotator is not null)
        {
            World.Destroy(rotator);
        }

        if (_agent is not null)
        {
            _agent.Enabled = false;
        }

        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(true))
        {
            World.Destroy(collider);
        }

        GetComponentInChildren<PlayerAnimationsController>()?.Death();
        yield return Wait.Seconds(_destroyDelay);
        World.Destroy(SceneObject);
    }
}
