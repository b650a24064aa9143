using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>An upgrade whose effect is a multiplier growing by a fixed step per level (attack speed, damage).</summary>
public abstract class UpgradeSettingsMultiplier : UpgradeSettings
{
    [Tunable]
    [Range(0, 1000)]
    private float _baseValue = 1;

    [Tunable]
    [Range(0, 1000)]
    private float _incrementation = 0;

    protected UpgradeSettingsMultiplier()
    {
    }

    protected UpgradeSettingsMultiplier(UpgradeType type, UpgradePriceSettings price, string description, float baseValue, float incrementation)
    {
        SetCommon(type, price, description);
        _baseValue = baseValue;
        _incrementation = incrementation;
    }

    public float BaseValue => _baseValue;

    public float Incrementation => _incrementation;

    /// <summary>The effect at level <paramref name="level"/>: the base value plus one step per level above 1.</summary>
    public float GetMultiplierByLevel(int level) => _baseValue + (_incrementation * (level - 1));
}
