using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// A projectile that flies straight along its forward direction and hurts the first living damage target its
/// trigger touches. Walls and floors have no damage target and do not stop it; the physics layers decide
/// what it can touch at all.
/// </summary>
public class Bullet : Component
{
    /// <summary>Travel added to the weapon's distance, so a bullet reaches a target at the edge of the range.</summary>
    public const float OFFSET = 5.0f;

    private float _speed;
    private float _distance;
    private float _damageMultiplier = 1f;
    private bool _isCrit;
    private SimleBulletWeaponInfo? _info;

    // Designer addition: an effect left where the bullet hit (a spark); may be missing.
    [Tunable]
    private Template? _hitFx;

    private Vector3 _forward = Vector3.UnitZ;
    private bool _isArmed;
    private bool _isSpent;

    // Colliders the last hit switched off; a reused bullet switches them on again.
    private readonly List<Collider> _stopped = new(1);

    public float Damage => _info?.Damage ?? 0f;

    public float Speed
    {
        get => _speed;
        protected set => _speed = value;
    }

    /// <summary>Travel left before the bullet disappears.</summary>
    public float Distance => _distance;

    public float DamageMultiplier => _damageMultiplier;

    public bool IsCrit => _isCrit;

    public SimleBulletWeaponInfo? Info => _info;

    /// <summary>The direction of flight; hits are pushed along it.</summary>
    public Vector3 Forward => _forward;

    /// <summary>True once the bullet has done its work and is on its way out.</summary>
    public bool IsSpent => _isSpent;

    public Template? HitFx
    {
        get => _hitFx;
        set => _hitFx = value;
    }

    /// <summary>Arms a bullet that has just been placed and turned.</summary>
    public virtual void Shoot(object info, float damageMultiplier, float bulletSpeedMultiplier, bool isCrit)
    {
        _info = info as SimleBulletWeaponInfo
            ?? throw new ArgumentException($"{GetType().Name} cannot be armed with {info?.GetType().Name ?? "nothing"}.", nameof(info));
        _distance = _info.Distance + OFFSET;
        _damageMultiplier = damageMultiplier;
        _isCrit = isCrit;
        _speed = _info.BulletSpeed * bulletSpeedMultiplier;
        _forward = Transform.Forward;
        _isArmed = true;
    }

    /// <summary>
    /// Bullets come from the world's pool: a spent one is parked and fired again later, so it starts each life
    /// unarmed and unspent with the colliders its last hit switched off switched on again.
    /// </summary>
    protected override void OnBecameActive()
    {
        _isArmed = false;
        _isSpent = false;
        for (var i = 0; i < _stopped.Count; i++)
        {
            if (_stopped[i].Exists())
            {
                _stopped[i].Enabled = true;
            }
        }

        _stopped.Clear();
    }

    protected override void OnUpdate() => UpdateBullet();

    /// <summary>The per-frame step: straight flight that ends when the travel runs out.</summary>
    protected virtual void UpdateBullet()
    {
        if (!_isArmed || _isSpent)
        {
            return;
        }

        var step = _speed * Time.DeltaTime;
        Transform.Position += _forward * step;
        _distance -= step;
        if (_distance <= 0f)
        {
            Despawn();
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!_isArmed || _isSpent)
        {
            return;
        }

        var target = other.FindDamageTarget();
        if (target.IsAlive())
        {
            ApplyDamageInternal(target!);
        }
    }

    /// <summary>Plain hit: damage × critical factor × the owner's multiplier, then the bullet is gone.</summary>
    protected virtual void ApplyDamageInternal(IDamageTarget target)
    {
        var info = _info!;
        var damage = info.Damage * (_isCrit ? info.CritDamageMultiplier : 1f) * _damageMultiplier;
        target.ApplyDamage(new DamageInfo(damage, _forward, info.PushDistance, 0f, _isCrit));
        SpawnHitFx();
        Despawn();
    }

    /// <summary>Turns the bullet along a new flight direction (chasing bullets).</summary>
    protected void SetForward(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        _forward = Vector3.Normalize(forward);
        Transform.Rotation = MathUtil.LookRotation(_forward, Vector3.UnitY);
    }

    protected void SpawnHitFx()
    {
        if (_hitFx is not null)
        {
            World.Pool.Get(_hitFx, Transform.Position, Transform.Rotation);
        }
    }

    /// <summary>
    /// Stops every further hit at once (a bullet touching two bodies in one physics step must not hurt both)
    /// and removes the bullet after <paramref name="delay"/> seconds: back to the pool it came from, or destroyed.
    /// </summary>
    protected void Despawn(float delay = 0f)
    {
        if (_isSpent)
        {
            return;
        }

        _isSpent = true;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Enabled: true } collider)
            {
                collider.Enabled = false;
                _stopped.Add(collider);
            }
        }

        World.Pool.Release(SceneObject, delay);
    }
}
