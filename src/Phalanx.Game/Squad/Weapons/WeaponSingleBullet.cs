using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>One bullet per shot from the muzzle towards the target on the ground plane.</summary>
public class WeaponSingleBullet : WeaponBase, IContentValidation
{
    [Tunable]
    private Template? _bulletTemplate;

    [Tunable]
    private Transform? _muzzle = null;

    private SimleBulletWeaponInfo? _weapoInfo;

    public Template? BulletTemplate
    {
        get => _bulletTemplate;
        set => _bulletTemplate = value;
    }

    /// <summary>Where bullets start; the weapon's own position when the template names none.</summary>
    public Transform Muzzle => _muzzle.Exists() ? _muzzle! : Transform;

    public Transform? MuzzlePoint
    {
        get => _muzzle;
        set => _muzzle = value;
    }

    public SimleBulletWeaponInfo? WeaponInfo => _weapoInfo;

    // Bullets start at the muzzle, which hangs below the character's animated body: that rig's pose is read, so it
    // is posed every frame whether or not a camera sees it (the weapon is mounted after the rig was bound, so the
    // binding's own check for what hangs below cannot see it).
    protected override void OnBecameActive()
    {
        base.OnBecameActive();
        if (GetComponentInParent<Animator>() is { } animator)
        {
            animator.PoseRead = true;
        }
    }

    public override void Initialize(object? parameter, StatsController? statsController)
    {
        base.Initialize(parameter, statsController);
        _weapoInfo = parameter as SimleBulletWeaponInfo
            ?? throw new ArgumentException($"{GetType().Name} needs a bullet weapon row, not {parameter?.GetType().Name ?? "nothing"}.", nameof(parameter));
    }

    public override void Shoot(IDamageTarget target)
    {
        if (!target.IsPresent())
        {
            return;
        }

        ShootAimed(target);
    }

    /// <summary>Takes a bullet (from the world's pool) at the muzzle looking along the direction and arms it; returns it.</summary>
    public virtual Bullet? ShootBullet(Vector3 direction)
    {
        if (_bulletTemplate is null)
        {
            return null;
        }

        var muzzle = Muzzle.Position;
        var rotation = direction.LengthSquared() > 1e-12f ? MathUtil.LookRotation(direction, Vector3.UnitY) : Transform.Rotation;
        var obj = World.Pool.Get(_bulletTemplate, muzzle, rotation);
        var bullet = obj.GetComponent<Bullet>()
            ?? throw new InvalidOperationException($"The bullet template '{_bulletTemplate.Path}' has no Bullet component.");
        ShootBulletInternal(bullet);
        return bullet;
    }

    public virtual void ShootBulletInternal(Bullet bullet)
    {
        var info = _weapoInfo ?? throw new InvalidOperationException($"{GetType().Name} was shot before Initialize.");
        var isCrit = World.Random.Value < info.CritChance * CritChanceValue;
        bullet.Shoot(info, DamageValue, BulletSpeedValue, isCrit);
    }

    public void Validate(ContentValidation validation) =>
        validation.Require(_bulletTemplate is not null, "bulletTemplate", "must name the bullet this weapon fires");

    /// <summary>The aimed bullet with its effect and notice: the whole single-bullet shot after the target check.</summary>
    protected void ShootAimed(IDamageTarget target)
    {
        base.Shoot(target);
        var direction = Aim.Horizontal(Muzzle.Position, target.Transform.Position);
        ShootBullet(direction);
        RaiseShooted();
    }
}
