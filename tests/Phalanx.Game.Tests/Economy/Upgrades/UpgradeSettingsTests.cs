/*
 * Checks the upgrade settings: prices, multipliers, the split of a squad into tiers, and loading
 * from content files. Most tests build settings in code and compare results by level, where level
 * 1 gives the base value. The file tests load the shipped assets and then deliberately bad JSON,
 * which must be refused with the name of the faulty field.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Economy.Upgrades;

public sealed class UpgradeSettingsTests
{
    /// <summary>
    /// The base price applies at level 1, so level 4 costs 100 + 3 x 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(4, 250)]
    public void The_price_rises_by_its_step_per_level(int level, double price)
    {
        var settings = new UpgradeSettingsDamage(new UpgradePriceSettings(100, 50), 1f, 0.1f);
        var upgrade = settings.CreateUpgrade();
        upgrade.SetLevel(level);

        Assert.Equal(price, settings.GetPrice(level));
        Assert.Equal(price, upgrade.Price);
    }

    /// <summary>
    /// Five soldiers merge into one of the next tier, so tiers 1, 2 and 3 stand for 1, 5 and 25
    /// soldiers. 31 = 25 + 5 + 1 gives one of each, and 80 = 3 x 25 + 5 leaves tier 1 empty, so it
    /// is omitted.
    /// </summary>
    public static TheoryData<int, int[]> Splits => new()
    {
        { 1, [1, 1] },
        { 4, [1, 4] },
        { 5, [2, 1] },
        { 7, [2, 1, 1, 2] },
        { 24, [2, 4, 1, 4] },
        { 25, [3, 1] },
        { 27, [3, 1, 1, 2] },
        { 31, [3, 1, 2, 1, 1, 1] },
        { 80, [3, 3, 2, 1] },
    };

    /// <summary>Pairs of (tier, soldiers), highest tier first.</summary>
    [Theory]
    [MemberData(nameof(Splits))]
    public void The_squad_size_splits_into_tiers_from_the_highest_down(int level, int[] tierCounts)
    {
        // Starting at one soldier and adding one per level makes the squad size equal to the
        // level.
        var settings = new UpgradeSettingsQuantity(new UpgradePriceSettings(10, 10), startCount: 1, incrementation: 1, countForMerge: 5, maxTier: 3);

        var split = settings.GetCharactersByLevel(level);

        Assert.Equal(level, settings.GetCountByLevel(level));
        Assert.Equal(tierCounts.Chunk(2).Select(p => (p[0], p[1])), split.Select(e => (e.Key, e.Value)));
    }

    /// <summary>
    /// The squad always has 7 soldiers here. No tiers give an empty split, and a merge count of 1
    /// puts all 7 in the top tier. With -2 the tiers weigh 4, -2 and 1: one soldier of tier 3
    /// leaves 3 for tier 1, and the negative tier is skipped. Thirty tiers of 5 exceed the integer
    /// range, yet still give 5 + 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new int[0])]
    [InlineData(5, 1, new[] { 1, 7 })]
    [InlineData(1, 3, new[] { 3, 7 })]
    [InlineData(0, 1, new[] { 1, 7 })]
    [InlineData(-2, 3, new[] { 3, 1, 1, 3 })]
    [InlineData(5, 30, new[] { 2, 1, 1, 2 })]
    public void Odd_merge_tables_still_split_and_never_loop_forever(int countForMerge, int maxTier, int[] tierCounts)
    {
        var settings = new UpgradeSettingsQuantity(new UpgradePriceSettings(10, 10), startCount: 7, incrementation: 1, countForMerge: countForMerge, maxTier: maxTier);

        var split = settings.GetCharactersByLevel(1);

        Assert.Equal(tierCounts.Chunk(2).Select(p => (p[0], p[1])), split.Select(e => (e.Key, e.Value)));
    }

    /// <summary>
    /// Level 3 is two steps above the base, for example 1 + 2 x 0.1 = 1.2 for damage.
    /// </summary>
    [Fact]
    public void Effect_lines_grow_by_their_step_per_level()
    {
        var price = new UpgradePriceSettings(1, 1);
        Assert.Equal(1.2f, new UpgradeSettingsDamage(price, 1f, 0.1f).GetMultiplierByLevel(3), 5);
        Assert.Equal(1.1f, new UpgradeSettingsAttackSpeed(price, 1f, 0.05f).GetMultiplierByLevel(3), 5);
        Assert.Equal(1.5, new UpgradeSettingsIncome(price, 1, 0.25).GetMultiplierByLevel(3), 10);
    }

    [Fact]
    public void Creating_an_upgrade_gives_level_one_of_the_matching_kind_with_the_settings_attached()
    {
        var settings = new UpgradeSettingsQuantity(new UpgradePriceSettings(10, 5));

        var upgrade = Assert.IsType<UpgradeQuantity>(settings.CreateUpgrade());

        Assert.Equal(1, upgrade.CurrentLevel);
        Assert.Equal(UpgradeType.Quantity, upgrade.Type);
        Assert.Same(settings, upgrade.QuantitySettings);
        Assert.False(upgrade.IsFree);
        Assert.Equal([(1, 1)], upgrade.Quantity.Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void Settings_of_another_kind_leave_the_kind_without_its_own_settings()
    {
        var upgrade = new UpgradeDamage();
        // Attaching settings of another kind does not throw. The typed property stays null, and
        // the failure comes only when the multiplier is read.
        upgrade.SetSettings(new UpgradeSettingsIncome(new UpgradePriceSettings(1, 1), 1, 1));

        Assert.Null(upgrade.DamageSettings);
        Assert.Throws<InvalidOperationException>(() => upgrade.Multiplier);
    }

    [Fact]
    public void Shipped_upgrade_files_load_as_their_kinds()
    {
        var content = new ContentStore(SquadDataWorld.ContentRoot);
        var types = new[] { "Quantity", "AttackSpeed", "Income", "Damage" }
            .Select(f => content.LoadSettings<UpgradeSettings>("Settings/Upgrades/" + f))
            .ToList();

        Assert.Equal([UpgradeType.Quantity, UpgradeType.AttackSpeed, UpgradeType.Income, UpgradeType.Damage], types.Select(t => t.Type));
        Assert.All(types, t => Assert.True(t.GetPrice(1) > 0));
        var quantity = Assert.IsType<UpgradeSettingsQuantity>(types[0]);
        // These shipped merge values are the ones the split table above is worked out with.
        Assert.Equal((5, 3), (quantity.CountForMerge, quantity.MaxTier));
    }

    /// <summary>
    /// Each file breaks one rule: a type that disagrees with the kind, a merge count of 1, and a
    /// negative price. A merge count of 1 is accepted by the constructor but refused from a file.
    /// Nested fields are named by their dotted path.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "damage", "type": "Income", "baseValue": 1 }""", "type")]
    [InlineData("""{ "kind": "quantity", "type": "Quantity", "countForMerge": 1 }""", "countForMerge")]
    [InlineData("""{ "kind": "damage", "type": "Damage", "priceSettings": { "basePrice": -5 } }""", "priceSettings.basePrice")]
    public void Bad_upgrade_files_are_refused_naming_the_field(string json, string field)
    {
        using var content = new TempContentFolder();
        content.Write("Settings/Bad", json);

        var e = Assert.Throws<ContentException>(() => content.Store.LoadSettings<UpgradeSettings>("Settings/Bad"));

        Assert.Equal(field, e.Field);
    }
}
