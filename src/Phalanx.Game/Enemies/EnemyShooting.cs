/*
 * Runs a ranged enemy along two separate paths once Initialize has handed one tier's weapon row to
 * its targeting, attacking and weapon parts. OnUpdate only steers: it halts while Targeting holds
 * a target and otherwise heads for the player. Shots come from _attacking_OnReady, which checks
 * the aim itself, so the enemy can stand still with a target and not yet fire.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Enemies;

/// <summary>
/// An enemy that walks towards the squad until a soldier is in range and then shoots with a soldier weapon,
/// once its aiming part faces the target closely enough.
/// </summary>
public class EnemyShooting : EnemyNavMeshMoving
{
    /// <summary>Cosine of about 18.2 degrees: the aim must be at least this close to shoot.</summary>
    public const float AIM_MIN_DOT = 0.95f;

    [Tunable]
    private Transform? _aimingPart = null;

    [Tunable]
    private WeaponSettings? _weaponSettings = null;

    [Tunable]
    [Range(1, 100)]
    private int _tier = 1;

    private PlayerAnimationsController? _animations = null;

    public Transform AimingPart => _aimingPart.Exists() ? _aimingPart! : Transform;

    public WeaponSettings? WeaponSettings => _weaponSettings;

    public int Tier => _tier;

    public override void Initialize(PlayerController? controller, StatsController? statsController)
    {
        base.Initialize(controller, statsController);
        _animations = GetComponent<PlayerAnimationsController>();
        // A missing settings asset ends in the same exception as a missing tier row, because both
        // make the expression null.
        var info = _weaponSettings?.GetInfoByTier(_tier)
            ?? throw new InvalidOperationException($"{SceneObject.Name}: its weapon settings have no row for tier {_tier}");
        Targeting?.Initialize(info.Distance);
        Attacking?.Initialize(info.Cooldown, statsController?.GetStat(StatType.ATTACK_SPEED));
        Weapon?.Initialize(info, statsController);
    }

    protected override void OnUpdate()
    {
        if (!IsTriggered || Targeting is null || !IsAlive)
        {
            return;
        }

        if (Targeting.GetTarget() is not null)
        {
            StopMovement();
        }
        else if (PlayerController.Exists())
        {
            MoveToPosition(PlayerController!.Transform.Position);
        }
    }

    protected override void _attacking_OnReady(IDamageTarget target)
    {
        if (!IsAlive)
        {
            return;
        }

        var offset = target.Transform.Position - Transform.Position;
        var length = offset.Length();
        // The length test keeps a target at the same position from dividing by zero. For an offset
        // of (3, 0, 4) the direction is (0.6, 0, 0.8); a forward of (0, 0, 1) gives 0.8, so
        // nothing is fired and Attack is not called.
        if (length > 1e-6f && System.Numerics.Vector3.Dot(offset / length, AimingPart.Forward) > AIM_MIN_DOT)
        {
            Attacking?.Attack();
            Weapon?.Shoot(target);
            _animations?.Shoot();
        }
    }

    protected override void DeathInternal()
    {
        base.DeathInternal();
        _animations?.Death();
    }
}
