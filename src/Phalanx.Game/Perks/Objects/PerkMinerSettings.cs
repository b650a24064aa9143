/*
 * Holds the tunable numbers of the miner perk. PerkMinerController reads the limits while it runs,
 * and gives each mine its damage and two radii at the moment it is laid.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.Perks.Objects;

/// <summary>A miner that lays mines where the squad walks.</summary>
public sealed class PerkMinerSettings : PerkSettings
{
    public override bool PutsObjectsInWorld => true;

    /// <summary>
    /// Counts armed mines only; a triggered one frees its place.
    /// </summary>
    [Tunable]
    [Range(1, 1000)]
    private int _maxMinesCount = 5;

    /// <summary>
    /// Seconds between mines; at 0 only the spacing and the maximum hold laying back.
    /// </summary>
    [Tunable]
    [Range(0, 1000)]
    private float _cooldown = 1f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _baseDamage = 30f;

    [Tunable]
    [Range(0.05, 100)]
    private float _mineTriggerRadius = 0.8f;

    [Tunable]
    [Range(0.05, 100)]
    private float _explodeRadius = 2.5f;

    /// <summary>
    /// Measured on the ground from the squad to each armed mine; 0 turns the spacing check off, as
    /// no squared distance is below 0.
    /// </summary>
    [Tunable]
    [Range(0, 100)]
    private float _minDistanceBetweenMines = 2f;

    public int MaxMinesCount => _maxMinesCount;

    public float Cooldown => _cooldown;

    public float BaseDamage => _baseDamage;

    public float MineTriggerRadius => _mineTriggerRadius;

    public float ExplodeRadius => _explodeRadius;

    public float MinDistanceBetweenMines => _minDistanceBetweenMines;

    internal void SetValues(int maxMinesCount, float cooldown, float baseDamage, float mineTriggerRadius, float explodeRadius, float minDistanceBetweenMines)
    {
        _maxMinesCount = maxMinesCount;
        _cooldown = cooldown;
        _baseDamage = baseDamage;
        _mineTriggerRadius = mineTriggerRadius;
        _explodeRadius = explodeRadius;
        _minDistanceBetweenMines = minDistanceBetweenMines;
    }
}
