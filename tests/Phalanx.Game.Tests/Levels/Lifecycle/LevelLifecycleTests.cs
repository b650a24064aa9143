/*
 * Follows a campaign level from start-up through the tap, the squad's preparation, play and the
 * finish to the result and the next level. LevelFlowWorld supplies probe squads and enemies that
 * record the calls they get, and a journal of screens and game events; the tests compare these
 * lists to check the order of steps. Play is ended by raising game events, after which the host
 * must be stepped, since the finish is spread over several frames. The rating screen, which can
 * come between a win and its result, is covered as well.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

[Collection(StaticsCollection.Name)]
public sealed class LevelLifecycleTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_first_level_starts_at_once_without_the_main_screen()
    {
        _w.StartApplication();

        var level = Assert.IsType<LevelGeneral>(_w.Level);
        // Scene names hold the location and the level within it, both from zero: level 2 is L0_1
        // and level 11 is L1_0.
        Assert.Equal("L0_0", level.SceneName);
        Assert.Same(level.LevelScene, _w.World.Scenes.ActiveScene);
        Assert.DoesNotContain("screen Main", _w.Journal);
        Assert.Equal(ScreenTypes.Game, _w.Gui.ActiveScreen?.ScreenType);
        Assert.False(_w.Gui.IsTransactionShown);
        Assert.True(level.IsActive);
        Assert.Null(_w.Squad.InitializedWith);
        Assert.Equal(new[] { "initialize", "prepare" }, _w.Squad.Calls);
        Assert.Equal(new[] { "initialize 1", "activate" }, _w.Enemies.Calls);
        Assert.Equal(1, _w.Levels.LevelAttempt);
        // The screen changes before the level is announced as started, and the first sublevel
        // comes after both.
        Assert.Equal(new[] { "screen Game", "started L0_0", "sublevel" }, _w.Journal);
    }

    [Fact]
    public void A_later_level_waits_on_the_main_screen_for_the_tap()
    {
        _w.AdvanceTo(2);
        _w.StartApplication();

        Assert.Equal("L0_1", _w.Level.SceneName);
        Assert.Equal(ScreenTypes.Main, _w.Gui.ActiveScreen?.ScreenType);
        Assert.False(_w.Gui.IsTransactionShown);
        Assert.False(_w.Level.IsActive);
        // The scene is loaded at this point, but the enemies are not set up before the tap.
        Assert.Empty(_w.Enemies.Calls);

        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();

        Assert.Equal(ScreenTypes.Game, _w.Gui.ActiveScreen?.ScreenType);
        Assert.True(_w.Level.IsActive);
        Assert.Equal(new[] { "initialize 1", "activate" }, _w.Enemies.Calls);
        Assert.Equal(new[] { "screen Main", "screen Game", "started L0_1", "sublevel" }, _w.Journal);
    }

    [Fact]
    public void Play_begins_only_when_the_squad_is_prepared_and_the_level_clock_starts_then()
    {
        _w.AdvanceTo(2);
        _w.StartApplication();
        // Set between the load and the tap, because it is the tap that begins the preparation of a
        // later level.
        _w.Squad.HoldPreparation = true;
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        _w.Host.Step(30);
        Assert.False(_w.Level.IsActive);
        Assert.Equal(ScreenTypes.Main, _w.Gui.ActiveScreen?.ScreenType);

        _w.Squad.CompletePreparation();
        _w.Host.Step(60);
        GameEvents.RaisePlayerKilled();
        _w.RunUntilResult();

        // Measured from the end of the preparation, not from the load: 60 frames and the finish's one.
        Assert.Equal(61 * _w.Host.FrameTime, _w.Level.LevelTime, 3);
    }

    [Fact]
    public void A_lost_level_is_timed_shows_the_lose_result_and_ignores_a_later_force_complete()
    {
        _w.StartApplication();
        _w.Host.Step(120);

        GameEvents.RaisePlayerKilled();

        // The finish routine is under way (it resumes next frame): a victory request now changes nothing.
        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();
        // Asked again with the result already on screen, where it must have no effect either.
        GameEvents.RaiseLeveleForceComplete(true);
        _w.Host.Step(5);

        Assert.True(_w.Level.IsBusy);
        Assert.False(_w.Level.IsWin);
        Assert.False(_w.Result.IsWin);
        // A single finish entry shows that the two victory requests did not end the level a second
        // time.
        Assert.Equal(new[] { "initialize", "prepare", "finish lost" }, _w.Squad.Calls);
        Assert.Single(_w.Enemies.Calls, c => c == "deinitialize");
        // Play began in the load's frame: the start-up's last step, the 120 steps and the finish's one.
        Assert.Equal(122 * _w.Host.FrameTime, _w.Level.LevelTime, 3);
        Assert.DoesNotContain("screen RateUs", _w.Journal);
    }

    /// <summary>
    /// 12 and 15 show that multiples of six or of five are not enough, and 7 that the question is
    /// not repeated after level 6.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(12, false)]
    [InlineData(15, false)]
    [InlineData(20, true)]
    [InlineData(30, true)]
    public void A_won_level_asks_for_a_rating_at_6_and_every_tenth_from_20(int levelNumber, bool asks)
    {
        _w.AdvanceTo(levelNumber);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();

        GameEvents.RaiseLeveleForceComplete(true);
        // A fixed number of steps, because RunUntilResult would run out of time on the levels
        // where the rating screen holds the result back.
        _w.Host.Step(10);

        if (!asks)
        {
            Assert.IsType<ResultScreen>(_w.Gui.ActiveScreen);
            Assert.DoesNotContain("screen RateUs", _w.Journal);
            return;
        }

        // The result waits for the rating screen to close.
        Assert.IsType<RateUsScreen>(_w.Gui.ActiveScreen);
        Assert.False(_w.Level.IsResultAvailable);
        _w.RateUs.CloseButtonHandler();
        _w.Host.Step(2);
        Assert.IsType<ResultScreen>(_w.Gui.ActiveScreen);
        Assert.True(_w.Result.IsWin);
        // Closing the screen without rating leaves the flag at 0; only the rate button sets it.
        Assert.Equal(0, Saves.IsRateUsShown.Value);
    }

    [Fact]
    public void A_lost_level_or_a_rated_game_never_asks_for_a_rating()
    {
        // A win on level 6 would ask for a rating, so here it is the loss that prevents it.
        _w.AdvanceTo(6);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        GameEvents.RaisePlayerKilled();
        _w.RunUntilResult();
        Assert.DoesNotContain("screen RateUs", _w.Journal);

        // Makes sure that level 20 would normally ask, so that the missing screen below is due to
        // the stored flag.
        Assert.True(Level.IsRateUsLevel(20));
        Saves.IsRateUsShown.Value = 1;
        // The position moves on while the lost level's result is still up, so going home loads
        // level 20.
        _w.AdvanceTo(20);
        _w.Result.ContinueButtonHandler();
        _w.Host.RunUntil(() => _w.Gui.ActiveScreen is MainScreen, 30);
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();
        Assert.DoesNotContain("screen RateUs", _w.Journal);
    }

    [Fact]
    public void Without_a_rating_screen_the_result_is_not_held_back()
    {
        // Passes on the existing screens without the rating one. Level 6 is used because it would
        // otherwise wait for that screen.
        _w.Gui.Configure(_w.Gui.Screens.Where(s => s.ScreenType != ScreenTypes.RateUs).ToList(), null, _w.Gui.RootCanvas);
        _w.AdvanceTo(6);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();

        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();

        Assert.True(_w.Result.IsWin);
    }

    [Fact]
    public void Enemies_get_the_health_coefficient_of_the_current_location()
    {
        // Level 11 is the first of the second location, whose coefficient is 1.5; the first
        // location's is 1.
        _w.AdvanceTo(11);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();

        Assert.Equal("L1_0", _w.Level.SceneName);
        Assert.Equal(new[] { "initialize 1.5", "activate" }, _w.Enemies.Calls);
    }

    [Fact]
    public void Rating_stores_the_flag_and_releases_the_result()
    {
        var opened = new List<string>();
        // Collects the address in a list, so the test can count the requests to open it.
        _w.RateUs.UrlOpener = opened.Add;
        _w.AdvanceTo(6);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        GameEvents.RaiseLeveleForceComplete(true);
        _w.Host.Step(3);

        _w.RateUs.RateButtonHandler();
        _w.Host.Step(2);

        Assert.Equal(1, Saves.IsRateUsShown.Value);
        Assert.Single(opened);
        Assert.IsType<ResultScreen>(_w.Gui.ActiveScreen);
    }

    [Fact]
    public void Claiming_reports_the_finish_and_going_home_loads_the_next_level_on_the_main_screen()
    {
        _w.StartApplication();
        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();

        _w.Result.ContinueButtonHandler();
        // The scene name is part of the condition because the finished level also has a scene,
        // which would end the wait at once.
        _w.Host.RunUntil(() => Level.Instance is { LevelScene: not null, SceneName: "L0_1" }, 30);
        _w.Host.Step();

        Assert.Equal(2, Saves.CurrentLevel.Value);
        // The full reward of level 1 reaches the balance only through the claim.
        Assert.Equal(500, Saves.SoftCurrency.Value, 6);
        // The finish must be reported before the return home; the other journal entries are
        // filtered out.
        Assert.Equal(new[] { "finished L0_0", "home" }, _w.Journal.Where(e => e is "finished L0_0" or "home"));
        Assert.Equal("L0_1", _w.Level.SceneName);
        Assert.Equal(ScreenTypes.Main, _w.Gui.ActiveScreen?.ScreenType);
        // The finished level's scene is unloaded, not left beside the new one.
        Assert.Null(_w.World.Scenes.GetByName("L0_0"));
    }
}
