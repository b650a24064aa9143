/*
 * Holds the tunable numbers of the drone perk. PerkDroneController passes damage, radius, bullet
 * speed and attack cooldown to the drone once, when it creates it, but reads the smoothing
 * duration again every frame.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.Objects;

/// <summary>A drone that follows the squad and shoots without end.</summary>
public sealed class PerkDroneSettings : PerkSettings
{
    public override bool PutsObjectsInWorld => true;

    /// <summary>
    /// Multiplied by the squad's DAMAGE stat when the drone is created.
    /// </summary>
    [Tunable]
    [Range(0, 1_000_000)]
    private float _baseDamage = 10f;

    [Tunable]
    [Range(0.1, 1000)]
    private float _radius = 8f;

    [Tunable]
    [Range(0.1, 1000)]
    private float _bulletSpeed = 20f;

    [Tunable]
    [Range(0.01, 100)]
    private float _attackCooldown = 0.5f;

    [Tunable]
    [Range(0.01, 100)]
    private float _smoothPositionDuration = 0.5f;

    public float BaseDamage => _baseDamage;

    public float Radius => _radius;

    public float BulletSpeed => _bulletSpeed;

    public float AttackCooldown => _attackCooldown;

    public float SmoothPositionDuration => _smoothPositionDuration;

    /// <summary>
    /// Writes the fields directly, with no check against their Range attributes, so the caller has
    /// to keep to those limits.
    /// </summary>
    internal void SetValues(float baseDamage, float radius, float bulletSpeed, float attackCooldown, float smoothPositionDuration)
    {
        _baseDamage = baseDamage;
        _radius = radius;
        _bulletSpeed = bulletSpeed;
        _attackCooldown = attackCooldown;
        _smoothPositionDuration = smoothPositionDuration;
    }
}
