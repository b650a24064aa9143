using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.Objects;

/// <summary>A grenade launcher that lobs grenades at enemies near the squad.</summary>
public sealed class PerkGrenadeSettings : PerkSettings
{
    public override bool PutsObjectsInWorld => true;

    // Kept with the designer's numbers; the launcher throws at any target within the outer radius.
    [Tunable]
    [Range(0, 1000)]
    private float _innerRadius = 0f;

    [Tunable]
    [Range(0.1, 1000)]
    private float _outerRadius = 10f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 20f;

    [Tunable]
    [Range(0.1, 100)]
    private float _damageRadius = 2f;

    [Tunable]
    [Range(0.01, 100)]
    private float _flyDuration = 1f;

    [Tunable]
    [Range(0.01, 100)]
    private float _cooldown = 2f;

    public float InnerRadius => _innerRadius;

    public float OuterRadius => _outerRadius;

    public float Damage => _damage;

    public float DamageRadius => _damageRadius;

    public float FlyDuration => _flyDuration;

    public float Cooldown => _cooldown;

    internal void SetValues(float outerRadius, float damage, float damageRadius, float flyDuration, float cooldown)
    {
        _outerRadius = outerRadius;
        _damage = damage;
        _damageRadius = damageRadius;
        _flyDuration = flyDuration;
        _cooldown = cooldown;
    }
}
