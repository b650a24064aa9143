/*
 * Checks that a squad's stats follow the upgrades the player has bought. xUnit builds a new
 * instance for each test, so each gets its own world and upgrades controller, with the static coin
 * balance set again. Tests call Buy and CreateSquadStats in either order: purchases made before
 * the squad exists must be picked up while it initialises, later ones must reach its live stats.
 */
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Stats;

/// <summary>
/// Saves.SoftCurrency is static state, so the class joins a shared xUnit collection, whose tests do
/// not run in parallel with one another.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PlayerStatsControllerTests : IDisposable
{
    private readonly SquadDataWorld _game = new();
    private readonly UpgradesController _upgrades;

    public PlayerStatsControllerTests()
    {
        _upgrades = _game.CreateUpgradesController();
        // Enough coins for the purchases below; Buy asserts that each one succeeds, so too low a
        // balance would fail there.
        Saves.SoftCurrency.Value = 1_000_000;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the content settings, so the expected power values follow the configured factor;
    /// only the first test pins it to 10.
    /// </summary>
    private float Coeff => _game.World.Content.LoadSettings<PlayerPowerSettings>("PlayerPowerSettings").GeneralCoeff;

    [Fact]
    public void Damage_is_the_damage_upgrade_multiplier_and_power_the_factor_times_the_two_levels()
    {
        Buy(UpgradeType.Damage, 2);
        Buy(UpgradeType.Quantity, 1);

        var stats = CreateSquadStats();

        var damage = (UpgradeDamage)_upgrades.GetUpgrade(UpgradeType.Damage)!;
        Assert.Equal(damage.Multiplier, stats.GetStat(StatType.DAMAGE)!.Value);
        Assert.Equal(1.2f, stats.GetStat(StatType.DAMAGE)!.Value, 5);
        // Two damage purchases and one of quantity give 3 × 2 = 6: with nothing bought each side
        // counts as one.
        Assert.Equal(6 * Coeff, stats.GetStat(StatType.POWER)!.Value);
        Assert.Equal(10f, Coeff);
    }

    [Fact]
    public void Buying_damage_raises_damage_and_power_at_once_and_buying_squad_size_only_power()
    {
        var stats = CreateSquadStats();
        var damageChanges = 0;
        var powerChanges = 0;
        // Subscribed after Initialize, so the counters see only changes caused by the purchases.
        stats.GetStat(StatType.DAMAGE)!.OnValueChanged += _ => damageChanges++;
        stats.GetStat(StatType.POWER)!.OnValueChanged += _ => powerChanges++;

        Buy(UpgradeType.Damage, 1);
        Assert.Equal((1, 1), (damageChanges, powerChanges));
        Assert.Equal(1.1f, stats.GetStat(StatType.DAMAGE)!.Value, 5);
        // Damage counts 2 and quantity still 1, so the factor is 2; the quantity purchase below
        // makes it 2 × 2 = 4.
        Assert.Equal(2 * Coeff, stats.GetStat(StatType.POWER)!.Value);

        Buy(UpgradeType.Quantity, 1);
        Assert.Equal((1, 2), (damageChanges, powerChanges));
        Assert.Equal(4 * Coeff, stats.GetStat(StatType.POWER)!.Value);
    }

    [Fact]
    public void The_attack_speed_upgrade_feeds_the_attack_speed_stat_and_perks_multiply_on_top()
    {
        var stats = CreateSquadStats();
        var speed = stats.GetStat(StatType.ATTACK_SPEED)!;
        Assert.Equal(1f, speed.Value);

        Buy(UpgradeType.AttackSpeed, 2);
        var upgrade = (UpgradeAttackSpeed)_upgrades.GetUpgrade(UpgradeType.AttackSpeed)!;
        Assert.Equal(upgrade.Multiplier, speed.Value);
        Assert.Equal(1.1f, speed.Value, 5);

        // A perk writes to the stat itself: two purchases gave 1.1, and 1.1 × 1.25 = 1.375.
        speed.Value *= 1.25f;
        Assert.Equal(1.375f, speed.Value, 5);
    }

    [Fact]
    public void A_squad_built_after_attack_speed_purchases_starts_with_the_bought_speed()
    {
        Buy(UpgradeType.AttackSpeed, 4);

        var stats = CreateSquadStats();

        Assert.Equal(1.2f, stats.GetStat(StatType.ATTACK_SPEED)!.Value, 5);
    }

    /// <summary>
    /// Each write to a stat raises its event even if the value stays, so a doubled subscription
    /// would show as two changes for one purchase.
    /// </summary>
    [Fact]
    public void Initialising_twice_keeps_one_power_stat_and_one_subscription()
    {
        var stats = CreateSquadStats();
        stats.Initialize();
        var changes = 0;
        stats.GetStat(StatType.DAMAGE)!.OnValueChanged += _ => changes++;

        Buy(UpgradeType.Damage, 1);

        Assert.Single(stats.Stats, s => s.StatType == StatType.POWER);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_destroyed_squad_holder_stops_following_the_upgrades()
    {
        var stats = CreateSquadStats();
        // The stat is fetched before its holder is destroyed, so it can still be read afterwards.
        var damage = stats.GetStat(StatType.DAMAGE)!;
        _game.World.Destroy(stats.SceneObject);
        _game.Host.Step();

        Buy(UpgradeType.Damage, 1);

        Assert.Equal(1f, damage.Value);
    }

    [Fact]
    public void Without_an_upgrades_controller_the_squad_keeps_its_base_stats()
    {
        // With the controller gone before the squad is built, Initialize must fall back to base
        // values: damage 1, power 1 × Coeff, and a logged warning.
        _game.World.Destroy(_upgrades.SceneObject);
        _game.Host.Step();

        var stats = CreateSquadStats();

        Assert.Equal(1f, stats.GetStat(StatType.DAMAGE)!.Value);
        Assert.Equal(Coeff, stats.GetStat(StatType.POWER)!.Value);
        Assert.Contains(_game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("UpgradesController", StringComparison.Ordinal));
    }

    private PlayerStatsController CreateSquadStats()
    {
        var stats = _game.World.CreateObject("Squad").AddComponent<PlayerStatsController>();
        stats.Initialize();
        return stats;
    }

    private void Buy(UpgradeType type, int times)
    {
        for (var i = 0; i < times; i++)
        {
            // Asserting here makes a refused purchase fail at once, not later as a puzzling stat
            // value.
            Assert.True(_upgrades.BuyWithCoins(_upgrades.GetUpgrade(type)!));
        }
    }
}
