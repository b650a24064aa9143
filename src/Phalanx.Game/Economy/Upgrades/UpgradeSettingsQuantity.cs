using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>Squad size: a soldier count per level, split into soldiers of the merge tiers.</summary>
public sealed class UpgradeSettingsQuantity : UpgradeSettings
{
    [Tunable]
    [Range(0, 100_000)]
    private int _startCount = 1;

    [Tunable]
    [Range(0, 100_000)]
    private int _incrementation = 1;

    // Below 2 a tier would be worth nothing or one soldier's worth would never shrink the count.
    [Tunable]
    [Range(2, 1000)]
    private int _countForMerge = 5;

    [Tunable]
    [Range(0, 12)]
    private int _maxTier = 3;

    public UpgradeSettingsQuantity()
    {
    }

    public UpgradeSettingsQuantity(UpgradePriceSettings price, int startCount = 1, int incrementation = 1, int countForMerge = 5, int maxTier = 3)
    {
        SetCommon(UpgradeType.Quantity, price, "Squad");
        _startCount = startCount;
        _incrementation = incrementation;
        _countForMerge = countForMerge;
        _maxTier = maxTier;
    }

    public int StartCount => _startCount;

    public int Incrementation => _incrementation;

    /// <summary>Soldiers of one tier that merge into one of the next.</summary>
    public int CountForMerge => _countForMerge;

    public int MaxTier => _maxTier;

    protected override UpgradeType ExpectedType => UpgradeType.Quantity;

    /// <summary>Tier-1 soldiers' worth at level <paramref name="level"/>.</summary>
    public int GetCountByLevel(int level) => _startCount + ((level - 1) * _incrementation);

    /// <summary>
    /// The count at <paramref name="level"/> as soldiers per tier, highest tier first: each tier t takes
    /// as many soldiers as fit, one being worth CountForMerge^(t-1) tier-1 soldiers.
    /// </summary>
    public OrderedDictionary<int, int> GetCharactersByLevel(int level)
    {
        var count = GetCountByLevel(level);
        var result = new OrderedDictionary<int, int>();
        if (_maxTier <= 0)
        {
            return result;
        }

        for (var tier = _maxTier; tier >= 1; tier--)
        {
            // Single-precision power truncated to an integer, as the merge table defines it.
            var worth = (int)MathF.Pow(_countForMerge, tier - 1);
            if (worth <= 0)
            {
                // A merge count under 1 or a power past the int range: skip rather than loop forever.
                continue;
            }

            var soldiers = count / worth;
            if (soldiers > 0)
            {
                count -= soldiers * worth;
                result[tier] = soldiers;
            }
        }

        return result;
    }

    protected override Upgrade CreateUpgradeInternal() => new UpgradeQuantity();
}
