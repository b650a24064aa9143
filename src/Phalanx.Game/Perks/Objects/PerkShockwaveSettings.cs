/*
 * Holds the tunable numbers of the shock wave perk, which PerkShockwaveController reads when it
 * sets up its targeting and at each shock.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.Objects;

/// <summary>A shock wave that hits and pushes back every enemy around the squad once enough are close.</summary>
public sealed class PerkShockwaveSettings : PerkSettings
{
    public override bool PutsObjectsInWorld => true;

    /// <summary>
    /// Sets both the targeting range and the final size of the ring, whose scale grows to twice
    /// this value: 4 gives 8.
    /// </summary>
    [Tunable]
    [Range(0.1, 1000)]
    private float _radius = 4f;

    /// <summary>
    /// Counted from the shock itself; enemies are not counted again until it has run out.
    /// </summary>
    [Tunable]
    [Range(0.01, 1000)]
    private float _cooldown = 5f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 20f;

    /// <summary>
    /// Reaching the number is enough: with 3, the third enemy in range sets off the wave.
    /// </summary>
    [Tunable]
    [Range(1, 10_000)]
    private int _enemiesCountToActivate = 3;

    [Tunable]
    [Range(0, 100)]
    private float _pushDistance = 2f;

    // Carried with the designer's numbers; hits always pass 0.
    [Tunable]
    [Range(0, 100)]
    private float _pushDuration = 0.5f;

    public float Radius => _radius;

    public float Cooldown => _cooldown;

    public float Damage => _damage;

    public int EnemiesCountToActivate => _enemiesCountToActivate;

    public float PushDistance => _pushDistance;

    public float PushDuration => _pushDuration;

    /// <summary>
    /// Leaves the push duration at its present value.
    /// </summary>
    internal void SetValues(float radius, float cooldown, float damage, int enemiesCountToActivate, float pushDistance)
    {
        _radius = radius;
        _cooldown = cooldown;
        _damage = damage;
        _enemiesCountToActivate = enemiesCountToActivate;
        _pushDistance = pushDistance;
    }
}
