/*
 * Fires a weapon at targets reported by its attacking part, as long as the aiming part faces them.
 * Initialize sets up targeting, attack timing and weapon, and subscribes OnReady, which checks the
 * facing, shoots and then calls AttackInternal. That virtual step counts the bullets and destroys
 * the object after the last one; a subclass can override it to change what a shot costs.
 * Unsubscribe runs both at the last shot and on destruction.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Perks.Objects;

/// <summary>
/// A turret left on the ground: it turns its aiming part to the nearest enemy in range, fires when it faces
/// it (within about 16 degrees) and disappears after its last shot.
/// </summary>
public class TurretObject : Component
{
    [Tunable]
    private Targeting? _targeting = null;

    [Tunable]
    private Attacking? _attacking = null;

    [Tunable]
    private WeaponSingleBullet? _weapon = null;

    [Tunable]
    private Transform? _aimingPart = null;

    private float _damage;
    private float _distance;
    private float _cooldown;
    private int _remainBullets;
    private bool _isSubscribed;
    private Action<IDamageTarget>? _readyHandler;

    public float Damage => _damage;

    public float Distance => _distance;

    /// <summary>
    /// The value as passed in; the ATTACK_SPEED stat goes to the attacking part separately and does
    /// not change it.
    /// </summary>
    public float Cooldown => _cooldown;

    public int RemainBullets => _remainBullets;

    /// <summary>
    /// Falls back to the turret's own transform when no separate aiming part exists.
    /// </summary>
    public Transform AimingPart => _aimingPart.Exists() ? _aimingPart : Transform;

    public Targeting? Targeting => _targeting;

    public WeaponSingleBullet? Weapon => _weapon;

    public void Initialize(float damage, float distance, float cooldown, PlayerStatsController? statsController, float bulletSpeed, int bulletsCount)
    {
        _damage = damage;
        _distance = distance;
        _cooldown = cooldown;
        _remainBullets = bulletsCount;
        _targeting?.Initialize(distance);
        _targeting?.Activate();
        _attacking?.Initialize(cooldown, statsController?.GetStat(StatType.ATTACK_SPEED));
        // Initialize may run again to refill the bullets and replace the values without adding a
        // second handler.
        if (_attacking is not null && !_isSubscribed)
        {
            _isSubscribed = true;
            _attacking.OnReady += _readyHandler ??= OnReady;
        }

        _weapon?.Initialize(SimleBulletWeaponInfo.Create(bulletSpeed, damage, cooldown, distance), statsController);
    }

    /// <summary>After each shot: a turret counts its bullets down and goes after the last.</summary>
    protected virtual void AttackInternal()
    {
        _remainBullets--;
        // Starting from 10, the tenth shot reaches 0 and ends the turret; a start of 1 or 0 both
        // allow a single shot.
        if (_remainBullets <= 0)
        {
            Unsubscribe();
            World.Destroy(SceneObject);
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void OnReady(IDamageTarget target)
    {
        var aim = AimingPart;
        var dir = target.Transform.Position - aim.Position;
        dir.Y = 0f;
        var forward = aim.Forward with { Y = 0f };
        // A near-zero vector would normalise to NaN, and since NaN compares false with the limit
        // below, the shot would go through without a real facing check.
        if (dir.LengthSquared() < 1e-8f || forward.LengthSquared() < 1e-8f)
        {
            return;
        }

        // Returning before Attack means a shot refused for facing costs no bullet.
        if (Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(dir)) < Facing.TURRET_MIN_DOT)
        {
            return;
        }

        _attacking!.Attack();
        _weapon?.Shoot(target);
        // Comes last because it may destroy this object.
        AttackInternal();
    }

    private void Unsubscribe()
    {
        // The flag makes the second call, from OnDestroyed, do nothing.
        if (_isSubscribed && _attacking is not null)
        {
            _isSubscribed = false;
            _attacking.OnReady -= _readyHandler;
        }
    }
}
