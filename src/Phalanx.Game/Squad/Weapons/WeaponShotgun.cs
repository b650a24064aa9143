/*
 * Fires one aimed bullet through the base class, then spreads more around the horizontal direction
 * to the target. Initialize must have run first, because Shoot reads the row it stores.
 */
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>One aimed bullet plus a fan: from −hit angle, stepping 2 × hit angle ÷ bullets count.</summary>
public class WeaponShotgun : WeaponSingleBullet
{
    private ShotgunInfo? _shotgunInfo;

    public ShotgunInfo? ShotgunInfo => _shotgunInfo;

    public override void Initialize(object? parameter, StatsController? statsController)
    {
        base.Initialize(parameter, statsController);
        // The base call has already required a SimleBulletWeaponInfo, so the row must satisfy both
        // types.
        _shotgunInfo = parameter as ShotgunInfo
            ?? throw new ArgumentException($"A shotgun needs a shotgun row, not {parameter?.GetType().Name ?? "nothing"}.", nameof(parameter));
    }

    public override void Shoot(IDamageTarget target)
    {
        if (!target.IsPresent())
        {
            return;
        }

        ShootAimed(target);
        var info = _shotgunInfo!;
        var direction = Aim.Horizontal(Transform.Position, target.Transform.Position);
        direction = Aim.TurnAboutVertical(direction, -info.HitAngle);
        // With a hit angle of 10 and 4 bullets the step is 5, giving -10, -5, 0 and 5; +10 is not
        // reached. A count of 0 skips the division and the loop.
        var step = info.BulletsCount > 0f ? 2f * info.HitAngle / info.BulletsCount : 0f;
        for (var i = 0f; i < info.BulletsCount; i++)
        {
            ShootBullet(direction);
            direction = Aim.TurnAboutVertical(direction, step);
        }
    }
}
