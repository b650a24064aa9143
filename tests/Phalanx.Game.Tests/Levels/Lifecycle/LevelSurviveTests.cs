/*
 * Plays survive-mode levels that are entered from a running campaign. The constructor fills in the
 * survive data of the first template, creates a store with matching perk items and starts the
 * campaign at level 6. Play then enters the survive level, sets the experience, ends the level and
 * waits for the result. Claiming that result is left to the tests, because completion, money and
 * unlocked items are stored only by the claim.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>Survive-mode levels: their own enemy strength, the generator's run, first and repeat wins, the loss share.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelSurviveTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();
    private readonly LevelFile _template;

    public LevelSurviveTests()
    {
        _template = _w.Set.SurviveLevels[0];
        _template.SurviveInfo = new SurviveLevelInfo
        {
            Name = "Canyon",
            FirstWinReward = 1000,
            CurrencyReward = 200,
            EnemyHpMultiplier = 2.5f,
            EnemyPower = 350,
            RewardPerks = { "drone", "mine" },
        };
        // The ids must match RewardPerks for the items to be found; the turret is not listed there
        // and must not turn up among the rewards.
        _w.CreateStore(LevelFlowWorld.PerkItem("drone"), LevelFlowWorld.PerkItem("mine"), LevelFlowWorld.PerkItem("turret"));
        // A campaign win at level 6 asks for a rating, which gives the check for a missing rating
        // screen its meaning.
        _w.AdvanceTo(6);
        _w.StartApplication();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_first_win_pays_the_first_win_amount_with_the_items_and_the_second_only_the_repeat_amount()
    {
        var level = Play(won: true);
        Assert.Equal("Canyon", level.Name);
        Assert.Equal(1000, _w.Result.Reward);
        Assert.Equal(new[] { "drone", "mine" }, _w.Result.StoreRewards.Select(i => i.Id));
        Assert.DoesNotContain("screen RateUs", _w.Journal);
        _w.Result.ContinueButtonHandler();
        Assert.True(_w.Levels.IsSurviveComplete(_template.SceneName));
        Assert.True(_w.Levels.IsSurviveComplete(level.SceneName));
        Assert.All(_w.Result.StoreRewards, i => Assert.True(i.IsUnlocked));
        // The claim leads back to the campaign, whose level must be loaded before the survive
        // level is entered again.
        _w.Host.RunUntil(() => Level.Instance is LevelGeneral { LevelScene: not null }, 30);

        Play(won: true);
        Assert.Equal(200, _w.Result.Reward);
        Assert.Empty(_w.Result.StoreRewards);
        _w.Result.ContinueButtonHandler();
        // 1000 for the first win and 200 for the repeat.
        Assert.Equal(1200, Saves.SoftCurrency.Value, 3);
        Assert.Equal(2, _w.Levels.GetSurviveData(level.SceneName)!._winCounts);
    }

    /// <summary>
    /// 30 experience counts as 0.3, and 0.3 × 200 = 60. 5 counts as 0.05, which would be 10 and is
    /// raised to 20.
    /// </summary>
    [Theory]
    [InlineData(30f, 60)]
    [InlineData(5f, 20)] // the floor: 10 % of the repeat amount
    public void A_loss_pays_the_experience_share_of_the_repeat_amount(float exp, double expected)
    {
        Play(won: false, exp);

        Assert.Equal(expected, _w.Result.Reward, 3);

        // The items travel with the result of a never-won level, but a loss neither shows nor grants them.
        _w.Host.Step(60);
        // The 60 steps before this leave time for reward icons to appear, if there were any.
        Assert.Empty(_w.Result.GuiRewards);
        _w.Result.ContinueButtonHandler();
        Assert.All(_w.Result.StoreRewards, i => Assert.False(i.IsUnlocked));
        Assert.False(_w.Levels.IsSurviveComplete(_template.SceneName));
    }

    [Fact]
    public void Enemies_get_the_level_strength_and_the_generator_runs_from_play_to_the_one_finish()
    {
        var level = _w.EnterSurvive(_template);
        Assert.Equal(Phalanx.Game.UI.ScreenTypes.Game, _w.Gui.ActiveScreen!.ScreenType);
        // 2.5 is the template's own multiplier, used in place of the location's coefficient.
        Assert.Equal(new[] { "initialize 2.5", "activate", "generator on" }, _w.Enemies.Calls);
        Assert.Equal(1, _w.Levels.GetSurviveData(level.SceneName)!._attempts);

        GameEvents.RaisePlayerKilled();
        // Both ways of asking for a win come after the loss, and neither may change the outcome or
        // repeat the shutdown.
        level.FinishLevel(true);
        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();

        Assert.Equal(new[] { "initialize 2.5", "activate", "generator on", "deinitialize", "generator off" }, _w.Enemies.Calls);
        Assert.False(level.IsWin);
    }

    private LevelSurvive Play(bool won, float exp = 0)
    {
        var level = _w.EnterSurvive(_template);
        // Set after entering, because the probe enemies are created with the level's scene.
        _w.Enemies.CurrentExp = exp;
        if (won)
        {
            GameEvents.RaiseLeveleForceComplete(true);
        }
        else
        {
            GameEvents.RaisePlayerKilled();
        }

        _w.RunUntilResult();
        return level;
    }
}
