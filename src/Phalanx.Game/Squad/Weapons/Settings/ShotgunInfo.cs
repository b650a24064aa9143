using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>A shotgun row: one aimed bullet plus a fan of <see cref="BulletsCount"/> bullets.</summary>
public class ShotgunInfo : SimleBulletWeaponInfo
{
    [Tunable]
    [Range(0, 180)]
    private float _hitAngle = 30f;

    [Tunable]
    [Range(0, 100)]
    private float _bulletsCount = 3f;

    /// <summary>Half the fan's width in degrees.</summary>
    public float HitAngle => _hitAngle;

    /// <summary>Fan bullets per shot (a float: the fan loop compares against it).</summary>
    public float BulletsCount => _bulletsCount;
}
