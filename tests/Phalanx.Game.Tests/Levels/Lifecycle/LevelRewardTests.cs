/*
 * Checks the amount on the result screen for each kind of campaign level. A test brings a level
 * into play, sets what the probe enemies report as killed or as obtainable experience, then calls
 * Finish, which raises the win or loss event and waits for the result. The probes belong to the
 * level scene, so they can be set only after StartApplication.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>What each kind of campaign level pays, won and lost, on the content's reward settings (500 at location 0).</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelRewardTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A lost level pays its share of 500 but at least 50: 0.4 gives 200, while 0.05 would give 25
    /// and 0.01 only 5, so both are raised to 50.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0.05f, 500)]
    [InlineData(1, false, 0.05f, 50)] // the 10 % floor
    [InlineData(1, false, 0.4f, 200)]
    [InlineData(10, true, 0f, 500)]
    [InlineData(10, false, 0f, 500)] // a boss level pays in full even when lost
    [InlineData(8, true, 0.01f, 500)]
    [InlineData(8, false, 0.01f, 50)]
    [InlineData(8, false, 0.4f, 200)]
    public void Campaign_levels_pay_by_their_kind(int levelNumber, bool won, float share, double expected)
    {
        var score = _w.Managers.AddComponent<ScoreController>();
        _w.AdvanceTo(levelNumber);
        // Level 1 begins without the main screen, so the cast that follows may give null and the
        // tap is then skipped.
        _w.StartApplication();
        (_w.Gui.ActiveScreen as MainScreen)?.TapToStartHandler();
        _w.Enemies.KilledShare = share;
        // The same share is given as kills and as experience, so one test body serves the levels
        // that go by either measure.
        score.AddKilledEnemyExp(share * _w.Enemies.MaxPossibleExp);

        Finish(won);

        Assert.Equal(expected, _w.Result.Reward, 3);
    }

    [Fact]
    public void The_general_survive_level_keeps_its_generator_running_after_the_finish()
    {
        _w.AdvanceTo(8);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        Finish(false);

        Assert.IsType<LevelGeneralSurvive>(_w.Level);
        // Unlike this level, a survive-mode level does switch its generator off at the finish.
        Assert.Contains("generator on", _w.Enemies.Calls);
        Assert.DoesNotContain("generator off", _w.Enemies.Calls);
    }

    [Fact]
    public void A_survive_share_with_no_experience_to_gain_pays_the_floor_not_nan()
    {
        _w.Managers.AddComponent<ScoreController>();
        _w.AdvanceTo(8);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        // Zero gained out of zero possible is NaN in floating point, and the reward must still
        // come out as 10 % of 500.
        _w.Enemies.MaxPossibleExp = 0;

        Finish(false);

        Assert.Equal(50, _w.Result.Reward, 6);
    }

    [Fact]
    public void The_reward_is_multiplied_by_the_income_upgrade()
    {
        var upgrades = _w.World.Instantiate("Settings/Upgrades/UpgradesController").GetComponent<UpgradesController>()!;
        var income = upgrades.GetUpgrade<UpgradeIncome>()!;
        // Two upgrades bring the multiplier to 1.2, and 500 × 1.2 = 600.
        income.MakeUpgrade();
        income.MakeUpgrade();
        _w.StartApplication();

        Finish(true);

        Assert.Equal(1.2, income.Multiplier, 6);
        Assert.Equal(600, _w.Result.Reward, 6);
    }

    private void Finish(bool won)
    {
        if (won)
        {
            GameEvents.RaiseLeveleForceComplete(true);
        }
        else
        {
            GameEvents.RaisePlayerKilled();
        }

        _w.RunUntilResult();
    }
}
