using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Income: a multiplier per level on level and offline rewards.</summary>
public sealed class UpgradeSettingsIncome : UpgradeSettings
{
    [Tunable]
    [Range(0, 1000)]
    private double _baseMultiplier = 1;

    [Tunable]
    [Range(0, 1000)]
    private double _incrementation = 0;

    public UpgradeSettingsIncome()
    {
    }

    public UpgradeSettingsIncome(UpgradePriceSettings price, double baseValue, double incrementation)
    {
        SetCommon(UpgradeType.Income, price, "Income");
        _baseMultiplier = baseValue;
        _incrementation = incrementation;
    }

    public double BaseMultiplier => _baseMultiplier;

    public double Incrementation => _incrementation;

    protected override UpgradeType ExpectedType => UpgradeType.Income;

    /// <summary>The effect at level <paramref name="level"/>: the base value plus one step per level above 1.</summary>
    public double GetMultiplierByLevel(int level) => _baseMultiplier + (_incrementation * (level - 1));

    protected override Upgrade CreateUpgradeInternal() => new UpgradeIncome();
}
