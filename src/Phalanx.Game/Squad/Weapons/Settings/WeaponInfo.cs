using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>
/// One row of a weapon's tier table: the numbers a soldier of that tier fights with. Every number is
/// designer data; a row that leaves out its tier or cooldown is refused on load.
/// </summary>
public class WeaponInfo
{
    [Tunable]
    [Range(1, 99)]
    private int _tier = 0;

    [Tunable]
    [Range(0, 1000)]
    private float _distance = 0f;

    [Tunable]
    [Range(0.01, 100)]
    private float _cooldown = 0f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 0f;

    [Tunable]
    [Range(0, 100)]
    private float _pushDistance = 0f;

    [Tunable]
    [Range(0, 100)]
    private float _pushDuration = 0f;

    [Tunable]
    [Range(0, 1)]
    private float _critChance = 0f;

    [Tunable]
    [Range(0, 100)]
    private float _critDamageMultiplier = 0f;

    /// <summary>Soldier tier the row applies to.</summary>
    public int Tier => _tier;

    /// <summary>Targeting range and base travel of the bullets.</summary>
    public float Distance => _distance;

    /// <summary>Seconds between attacks at attack speed 1.</summary>
    public float Cooldown => _cooldown;

    public float Damage => _damage;

    public float PushDistance => _pushDistance;

    /// <summary>Carried in the row; hits always pass 0.</summary>
    public float PushDuration => _pushDuration;

    /// <summary>Probability of a critical bullet before the CRIT_CHANCE stat.</summary>
    public float CritChance => _critChance;

    public float CritDamageMultiplier => _critDamageMultiplier;

    /// <summary>Sets the numbers a row made in code carries (perk objects' weapons); the others stay 0.</summary>
    protected void SetNumbers(int tier, float distance, float cooldown, float damage)
    {
        _tier = tier;
        _distance = distance;
        _cooldown = cooldown;
        _damage = damage;
    }
}
