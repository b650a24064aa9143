using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Store;

/// <summary>Coins given in place of an item (the chest's replacement reward).</summary>
public sealed class StoreItemCurrencySettings : StoreItemSettings
{
    [Tunable]
    private double _currencyReward = 0;

    public double CurrencyReward => _currencyReward;
}
