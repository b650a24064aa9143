/*
 * Holds the tunable numbers of the turret perk. PerkTurretController uses the cooldown for its own
 * drop timer and passes the other values to each turret as it is created.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.Objects;

/// <summary>A turret dropped at the squad's position at intervals; it fires a number of shots and goes.</summary>
public sealed class PerkTurretSettings : PerkSettings
{
    public override bool PutsObjectsInWorld => true;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _baseDamage = 10f;

    [Tunable]
    [Range(0.1, 1000)]
    private float _radius = 8f;

    /// <summary>
    /// One is taken off per shot, and the turret is destroyed when none remain.
    /// </summary>
    [Tunable]
    [Range(1, 100_000)]
    private int _bulletsCount = 10;

    /// <summary>
    /// Seconds between turret drops, not between shots.
    /// </summary>
    [Tunable]
    [Range(0.01, 1000)]
    private float _cooldown = 10f;

    /// <summary>
    /// Base time between one turret's shots; the squad's ATTACK_SPEED stat is handed over beside
    /// it.
    /// </summary>
    [Tunable]
    [Range(0.01, 100)]
    private float _turretShootCooldown = 0.5f;

    [Tunable]
    [Range(0.1, 1000)]
    private float _bulletSpeed = 20f;

    public float BaseDamage => _baseDamage;

    public float Radius => _radius;

    public int BulletsCount => _bulletsCount;

    public float Cooldown => _cooldown;

    public float TurretShootCooldown => _turretShootCooldown;

    public float BulletSpeed => _bulletSpeed;

    internal void SetValues(float baseDamage, float radius, int bulletsCount, float cooldown, float turretShootCooldown, float bulletSpeed)
    {
        _baseDamage = baseDamage;
        _radius = radius;
        _bulletsCount = bulletsCount;
        _cooldown = cooldown;
        _turretShootCooldown = turretShootCooldown;
        _bulletSpeed = bulletSpeed;
    }
}
