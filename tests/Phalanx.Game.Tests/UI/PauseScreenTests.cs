/*
 * Drives the pause screen through button presses, direct handler calls and the Escape key, and
 * checks the active screen, the world's time scale and the saved flags after each. OpenPause is
 * the usual way in: it shows the Game screen, presses the pause button and confirms that the clock
 * stands at 0. The constructor subscribes to the restart and home events and writes them to one
 * list together with the time scale at that moment, so a test can check both their order and
 * whether the clock was still stopped.
 */
using Phalanx.Engine.Input;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The pause screen from its content template, reached as a player reaches it: from a survive level's game screen.</summary>
[Collection(StaticsCollection.Name)]
public sealed class PauseScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _level = new() { LevelType = LevelType.Survive };
    private readonly GUIManager _gui;
    private readonly List<string> _events = new();

    public PauseScreenTests()
    {
        // The level service is registered before the GUI is created, so the screens have a survive
        // level from their first activation.
        _w.World.SetService<ICurrentLevel>(_level);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        GameEvents.OnGameRestarted += () => _events.Add($"restart at {_w.World.Time.TimeScale}");
        GameEvents.OnHomeButtonClicked += () => _events.Add($"home at {_w.World.Time.TimeScale}");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The cast fails unless the pause screen is the active one, so tests read this only between
    /// opening and leaving it.
    /// </summary>
    private PauseScreen Pause => (PauseScreen)_gui.ActiveScreen!;

    [Fact]
    public void Continue_returns_to_the_game_screen_and_restarts_the_clock()
    {
        OpenPause();

        Assert.True(_w.Driver.Press("ContinueButton"));

        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
        Assert.Empty(_events);
    }

    [Fact]
    public void Continue_leaves_the_clock_stopped_when_the_returning_game_screen_holds_it_for_a_waiting_offer()
    {
        var holder = _gui.Screens.First(s => s.ScreenType == ScreenTypes.Game).SceneObject.AddComponent<OfferHolder>();
        OpenPause();
        // Set only once the game is paused, so the first showing of the Game screen leaves the
        // clock alone and just the return from pause stops it.
        holder.IsWaiting = true;

        Assert.True(_w.Driver.Press("ContinueButton"));

        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        // The holder sets 0 while the Game screen becomes active. The value survives only if the
        // continue handler restores the clock before it shows that screen; the other order would
        // overwrite 0 with 1.
        Assert.Equal(0f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Home_raises_restart_then_home_and_only_then_restores_the_clock()
    {
        OpenPause();

        Assert.True(_w.Driver.Press("HomeButton"));

        // Each entry carries the time scale read inside the event, so two zeros prove that
        // listeners of both events ran before the clock was set back to 1.
        Assert.Equal(new[] { "restart at 0", "home at 0" }, _events);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Home_while_a_scene_load_runs_waits_instead_of_leaving_the_overlay_up()
    {
        var loader = _w.Create<SceneManagerController>("Loader");
        var app = _w.Create<ApplicationManager>("App");
        _w.Host.Step(3);
        _gui.SetTransaction(false);
        _w.Scenes.Add("Level_1").Add("Level_2");
        var op = _w.World.Scenes.Load("Level_1", SceneLoadMode.Additive);
        _w.Host.Step();
        _w.World.Scenes.SetActive(op.Scene!);
        app.StartGame();
        OpenPause();

        // No step follows this call, so the loader is still busy when Home is pressed. The press
        // must then change nothing: no overlay, no event, clock still at 0, pause screen still
        // open.
        loader.LoadScene("Level_2", SceneMode.Additive, false, null);
        Assert.True(loader.IsBusy);
        Pause.HomeButtonHandler();

        Assert.False(_gui.IsTransactionShown);
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);
        Assert.Empty(_events);

        // Once the loader is free the same press goes home: overlay up, level unloaded, clock running.
        _w.Host.RunUntil(() => !loader.IsBusy, 60);
        // The handler is called on the same open pause screen, which shows that the refused press
        // left it usable.
        Pause.HomeButtonHandler();
        Assert.True(_gui.IsTransactionShown);
        _w.Host.RunUntil(() => !loader.IsBusy, 60);
        Assert.Null(_w.World.Scenes.GetByName("Level_1"));
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void The_sound_switch_pressed_twice_leaves_the_flag_and_its_mark_as_they_were()
    {
        OpenPause();
        var mark = Child("SafeArea/SoundsButton/OnMark");
        // The switch test relies on sound being on at the start; the two presses then take the
        // saved flag from 1 to 0 and back to 1.
        Assert.True(mark.ActiveSelf);

        Assert.True(_w.Driver.Press("SoundsButton"));
        Assert.Equal(0, Saves.IsSounds.Value);
        Assert.False(mark.ActiveSelf);

        Assert.True(_w.Driver.Press("SoundsButton"));
        Assert.Equal(1, Saves.IsSounds.Value);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void A_flag_changed_elsewhere_while_paused_updates_the_mark()
    {
        OpenPause();
        var mark = Child("SafeArea/VibrationButton/OnMark");

        // The flag is written directly, with no press and no step before the check, so the mark
        // has to follow the saved value's change at once.
        Saves.IsVibration.Value = 0;

        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void Without_perks_the_list_shows_its_empty_state_and_collected_perks_are_listed_in_order()
    {
        OpenPause();
        Assert.Empty(Pause.CreatedPerks);
        Assert.True(Child("SafeArea/PerksPanel/NoPerks").ActiveSelf);

        _w.World.SetService<IPlayerPerksView>(new FakePerks("Turret", "Drone"));
        // The perks service arrived while the screen was already open, so the test leaves and
        // pauses again to have the list filled from it.
        Pause.ContinueButtonHandler();
        OpenPause();

        Assert.Equal(new[] { "Turret", "Drone" }, Pause.CreatedPerks.Select(p => p.GetComponentInChildren<Phalanx.Engine.Ui.UiLabel>()!.Text));
        Assert.False(Child("SafeArea/PerksPanel/NoPerks").ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_play_and_continues_from_the_pause_screen()
    {
        _gui.ShowScreen(ScreenTypes.Game);

        TapEscape();
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);

        TapEscape();
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    [Fact]
    public void Escape_does_nothing_while_input_is_off()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        _gui.SetInputAvailability(false);

        TapEscape();

        Assert.IsType<GameScreen>(_gui.ActiveScreen);
        Assert.Equal(1f, _w.World.Time.TimeScale);
    }

    /// <summary>
    /// Brings a test from any screen to an open pause screen. Its own assertions make a failed
    /// press or a running clock show up here rather than in the test's later checks.
    /// </summary>
    private void OpenPause()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        Assert.True(_w.Driver.Press("PauseButton"));
        Assert.IsType<PauseScreen>(_gui.ActiveScreen);
        Assert.Equal(0f, _w.World.Time.TimeScale);
    }

    /// <summary>
    /// Covers a row that fits at full size (2) and one that has to be fitted into the panel (9).
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void Every_perk_tile_lies_inside_the_perks_panel_however_many_were_collected(int count)
    {
        _w.World.SetService<IPlayerPerksView>(new FakePerks(Enumerable.Range(1, count).Select(i => $"Perk {i}").ToArray()));
        OpenPause();
        _w.Host.Step();

        var panel = Child("SafeArea/PerksPanel").GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect;
        Assert.Equal(count, Pause.CreatedPerks.Count);
        foreach (var tile in Pause.CreatedPerks)
        {
            var rect = tile.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect;
            // The intersection equals the tile only when no part of the tile sticks out of the
            // panel.
            Assert.True(rect.Intersect(panel) == rect, $"{count} perks: a tile {rect} leaves the panel {panel}");
        }

        // A short row keeps its tiles at full size.
        var full = count * 200f * 0.5f;
        // The width sum is checked for up to 4 tiles only. With 2 tiles the expected sum is 2 *
        // 200 * 0.5 = 200 pixels, give or take 0.5; with 9 the first condition is already true, so
        // smaller tiles are accepted.
        Assert.True(count > 4 || Math.Abs(Pause.CreatedPerks.Sum(t => t.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect.Width) - full) < 0.5f);
    }

    /// <summary>
    /// The name is the part before the colon, full-width or plain; a text without a colon is used
    /// whole. In "en" a known name is translated and a number in it is kept, as in +25%, while a
    /// name with no translation stays as it is: "no entry: kept" gives "no entry".
    /// </summary>
    [Theory]
    [InlineData("", "榴弹：向附近的敌人投掷手雷", "榴弹")]
    [InlineData("en", "榴弹：向附近的敌人投掷手雷", "Grenades")]
    [InlineData("", "攻击速度 +25%", "攻击速度 +25%")]
    [InlineData("en", "攻击速度 +25%", "Attack speed +25%")]
    [InlineData("en", "no entry: kept", "no entry")]
    public void A_perk_tile_shows_the_perk_name_in_the_language_in_use(string language, string perkText, string shown)
    {
        Saves.Language.Value = language;
        Phalanx.Game.UI.Texts.GameLanguage.Install(_w.World);

        Assert.Equal(shown, PauseScreen.TileName(_w.World, perkText));
    }

    /// <summary>
    /// One step sees the key down and a second sees it up, so two taps in a row count as two
    /// separate presses.
    /// </summary>
    private void TapEscape()
    {
        _w.Host.Input.HoldKey(Key.Escape);
        _w.Host.Step();
        _w.Host.Input.ReleaseKey(Key.Escape);
        _w.Host.Step();
    }

    /// <summary>
    /// The path starts at the pause screen's own object, so that screen must be active; a path that
    /// matches nothing fails the test. Hidden objects are found too, which the checks for a
    /// switched-off mark need.
    /// </summary>
    private Phalanx.Engine.SceneObject Child(string path) =>
        Pause.SceneObject.Transform.Find(path)!.SceneObject;

    // Stands for the game screen's perk offer: shown again on return, it stops the clock until the pick.
    private sealed class OfferHolder : Phalanx.Engine.Component
    {
        public bool IsWaiting { get; set; }

        protected override void OnBecameActive()
        {
            if (IsWaiting)
            {
                World.Time.TimeScale = 0f;
            }
        }
    }

    private sealed class FakePerks(params string[] names) : IPlayerPerksView
    {
        /// <summary>
        /// Adds to the caller's list without clearing it, in the order the names were given, which
        /// is the order the tile test expects.
        /// </summary>
        public void GetCollectedPerks(List<PerkView> perks) => perks.AddRange(names.Select(n => new PerkView(n, null)));
    }
}
