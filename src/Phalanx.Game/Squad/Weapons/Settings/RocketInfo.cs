using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>A rocket row: direct damage plus splash damage within the explosion radius.</summary>
public class RocketInfo : SimleBulletWeaponInfo
{
    [Tunable]
    [Range(0, 1_000_000)]
    private float _splashDamage = 0f;

    [Tunable]
    [Range(0, 100)]
    private float _explodeRadius = 5f;

    public float SplashDamage => _splashDamage;

    public float ExplodeRadius => _explodeRadius;
}
