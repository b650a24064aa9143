using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>The price line of one upgrade: a base price and a step per level.</summary>
public sealed class UpgradePriceSettings
{
    [Tunable]
    [Range(0, 1e15)]
    private double _basePrice = 0;

    [Tunable]
    [Range(0, 1e15)]
    private double _priceIncrementation = 0;

    public UpgradePriceSettings()
    {
    }

    public UpgradePriceSettings(double basePrice, double priceIncrementation)
    {
        _basePrice = basePrice;
        _priceIncrementation = priceIncrementation;
    }

    public double BasePrice => _basePrice;

    public double PriceIncrementation => _priceIncrementation;

    /// <summary>The price of buying the next level while at <paramref name="upgradeLevel"/>.</summary>
    public double GetPrice(int upgradeLevel) => _basePrice + (_priceIncrementation * (upgradeLevel - 1));
}
