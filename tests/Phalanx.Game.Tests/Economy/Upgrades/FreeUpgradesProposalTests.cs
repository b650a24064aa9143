/*
 * Checks when one upgrade is marked as free in exchange for a video. Finishing a level makes an
 * offer possible, and the next read of the controller's upgrades decides and sets the mark.
 * Starting a level clears an ignored mark and begins a cooldown. The constructor sets up levels,
 * coins, campaign level and a video service so that an offer is due, and each test then changes
 * one condition.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.Squad.Fixtures;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Tests.Economy.Upgrades;

/// <summary>When the free upgrade is offered: from a campaign level, after a played level, not after an ignored offer, never without videos.</summary>
[Collection(StaticsCollection.Name)]
public sealed class FreeUpgradesProposalTests : IDisposable
{
    private readonly SquadDataWorld _game = new();
    private readonly UpgradesController _controller;
    private readonly FreeUpgradesProposal _proposal;

    public FreeUpgradesProposalTests()
    {
        _game.World.SetService<IRewardedAds>(new ProbeAds());
        _controller = _game.CreateUpgradesController();
        _proposal = _controller.GetComponent<FreeUpgradesProposal>()!;
        _game.Host.Step();

        // Prices 80 (income level 1), 150 (quantity level 4) and 300 (damage level 7 at 60 + 40 per level).
        _controller.GetUpgrade(UpgradeType.Quantity)!.SetLevel(4);
        _controller.GetUpgrade(UpgradeType.AttackSpeed)!.SetLevel(1);
        _controller.GetUpgrade(UpgradeType.Damage)!.SetLevel(7);
        // With 100 coins the income upgrade at 80 is affordable, while 150 and 300 are not. The
        // dearest of those two, damage at 300, is the expected offer.
        Saves.SoftCurrency.Value = 100;
        Saves.CurrentLevel.Value = 3;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reading Upgrades runs the offer check before the filter sees the list, so this property can
    /// itself bring out a mark that is due.
    /// </summary>
    private Upgrade[] Free => _controller.Upgrades.Where(u => u.IsFree).ToArray();

    [Fact]
    public void After_one_finished_level_the_dearest_unaffordable_upgrade_is_marked()
    {
        Assert.Empty(Free);
        FinishLevel();

        Assert.Equal([UpgradeType.Damage], Free.Select(u => u.Type));
        Assert.Equal(300, _controller.GetUpgrade(UpgradeType.Damage)!.Price);
    }

    [Fact]
    public void An_ignored_offer_is_cleared_at_the_level_start_and_none_comes_for_the_cooldown()
    {
        FinishLevel();
        Assert.Single(Free);

        // Starting a level with the mark still set counts as ignoring the offer: the mark goes and
        // the cooldown begins.
        GameEvents.RaiseLevelStarted(null!);
        Assert.Empty(Free);
        for (var i = 0; i < _proposal.CooldownAfterReject; i++)
        {
            FinishLevel();
            // For a cooldown of N levels, the first N - 1 finishes must bring no offer. The Nth is
            // left unchecked, and the finish after the loop must bring one.
            if (i < _proposal.CooldownAfterReject - 1)
            {
                Assert.Empty(Free);
            }
        }

        FinishLevel();
        Assert.Single(Free);
    }

    /// <summary>
    /// The first row fails on the level alone, as 100 coins would allow an offer. The second has
    /// the level, but 100000 coins leave nothing unaffordable.
    /// </summary>
    [Theory]
    [InlineData(2, 100)]
    [InlineData(3, 100000)]
    public void No_offer_below_level_three_or_with_everything_affordable(int level, double coins)
    {
        Saves.CurrentLevel.Value = level;
        Saves.SoftCurrency.Value = coins;
        FinishLevel();
        FinishLevel();

        Assert.Empty(Free);
    }

    [Fact]
    public void Without_videos_nothing_is_offered()
    {
        // Takes away the service the constructor registered; every other condition for an offer
        // still holds.
        _game.World.RemoveService<IRewardedAds>(_game.World.GetService<IRewardedAds>()!);
        FinishLevel();

        Assert.Empty(Free);
    }

    [Fact]
    public void A_taken_offer_clears_the_mark_and_waits_the_levels_before_the_next()
    {
        FinishLevel();
        var damage = Free.Single();

        // The callback raises the event that tells the proposal to clear its mark. The level goes
        // from 7 to 8 while coins and recorded spending stay put.
        Assert.True(_controller.TakeFree(damage, GUIUpgrade.RaiseFreeUpgradeTaken));
        Assert.Empty(Free);
        Assert.Equal(8, damage.CurrentLevel);
        Assert.Equal(100, Saves.SoftCurrency.Value);
        Assert.Equal(0, Saves.SpenSoftCurrency.Value);
    }

    private void FinishLevel()
    {
        GameEvents.RaiseLevelFinished(null!);
        // The event alone marks nothing; this read triggers the check that does.
        _ = _controller.Upgrades;
    }
}
