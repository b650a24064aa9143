/*
 * Holds the radius and damage that PerkSelfDestractionExplodeController reads at each blast; the
 * slowing variant inherits both, but its controller's override applies a slow without reading
 * Damage.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Every dying soldier explodes and hurts the enemies around it.</summary>
public class PerkSelfDestractionExplodeSettings : PerkSettings
{
    [Tunable]
    [Range(0.1, 100)]
    private float _radius = 3f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 50f;

    public float Radius => _radius;

    public float Damage => _damage;

    internal void SetExplodeValues(float radius, float damage)
    {
        _radius = radius;
        _damage = damage;
    }
}
