using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>A row for weapons that fire bullets.</summary>
public class SimleBulletWeaponInfo : WeaponInfo
{
    [Tunable]
    [Range(0.1, 1000)]
    private float _bulletSpeed = 10f;

    /// <summary>Units per second before the BULLET_SPEED stat.</summary>
    public float BulletSpeed => _bulletSpeed;

    /// <summary>A row made in code: no push and no critical hits (turrets and drones fire with it).</summary>
    public static SimleBulletWeaponInfo Create(float bulletSpeed, float damage, float cooldown, float distance, int tier = 1)
    {
        var info = new SimleBulletWeaponInfo { _bulletSpeed = bulletSpeed };
        info.SetNumbers(tier, distance, cooldown, damage);
        return info;
    }
}
