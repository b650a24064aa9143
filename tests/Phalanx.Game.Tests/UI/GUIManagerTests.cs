/*
 * Checks how the interface manager switches screens, keeps its one-step history and reports
 * changes. The constructor builds a small canvas with an overlay and three probe screens instead
 * of the shipped interface. Probes write their set-up, tear-down and shows into one journal, while
 * the manager's static change event fills a second list. Tests clear these lists just before the
 * step under study, so what remains comes from that step alone.
 */
using Phalanx.Engine.Ui;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI;

[Collection(StaticsCollection.Name)]
public sealed class GUIManagerTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly List<string> _journal = new();
    private readonly List<ScreenTypes> _changes = new();
    private readonly GUIManager _gui;
    private readonly UiImage _overlay;

    public GUIManagerTests()
    {
        var canvas = _w.Create<UiCanvas>("Canvas");
        _overlay = _w.World.CreateObject("Overlay", canvas.SceneObject).AddComponent<UiImage>();
        // The overlay starts hidden, so the transaction test sees it appear through the manager's
        // call.
        _overlay.SceneObject.SetActive(false);
        var screens = new[] { ScreenTypes.Main, ScreenTypes.Settings, ScreenTypes.Game }.Select(Screen).ToList();
        _gui = canvas.SceneObject.AddComponent<GUIManager>();
        _gui.Configure(screens, _overlay, canvas);
        // Drops whatever the probes wrote while being created and registered, so each test starts
        // with an empty journal.
        _journal.Clear();
        GUIManager.OnCurrentChanged += _changes.Add;
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_registered_screen_starts_hidden()
    {
        Assert.All(_gui.Screens, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Null(_gui.ActiveScreen);
        Assert.Null(_gui.LastScreen);
        Assert.Same(_gui, GUIManager.Instance);
    }

    [Fact]
    public void Switching_tears_the_old_screen_down_before_the_new_one_is_set_up()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _journal.Clear();

        var shown = _gui.ShowScreen(ScreenTypes.Settings);

        // The order matters: the old screen is down before the new one is up, and the
        // data-carrying show comes last.
        Assert.Equal(new[] { "down Main", "up Settings", "show Settings" }, _journal);
        Assert.Same(shown, _gui.ActiveScreen);
        Assert.Equal(ScreenTypes.Main, _gui.LastScreen!.ScreenType);
        // The change list was not cleared above, so it holds the first switch too.
        Assert.Equal(new[] { ScreenTypes.Main, ScreenTypes.Settings }, _changes);
        Assert.True(shown!.SceneObject.ActiveSelf);
        Assert.False(_gui.LastScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_the_active_type_again_changes_nothing_and_returns_it()
    {
        var main = _gui.ShowScreen(ScreenTypes.Main);
        _journal.Clear();
        _changes.Clear();

        var again = _gui.ShowScreen(ScreenTypes.Main);

        Assert.Same(main, again);
        Assert.Empty(_journal);
        Assert.Empty(_changes);
        // Still one show: repeating the active type must not run Show again or make the screen its
        // own predecessor.
        Assert.Equal(1, ((ProbeScreen)main!).ShowCount);
        Assert.Null(_gui.LastScreen);
    }

    [Fact]
    public void Back_swaps_between_the_last_two_screens()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _gui.ShowScreen(ScreenTypes.Settings);

        // Going back makes the screen just left the new last one, so a second call returns to it:
        // Main, Settings, Main, Settings. Each swap is reported like an ordinary switch.
        _gui.Back();
        Assert.Equal(ScreenTypes.Main, _gui.ActiveScreen!.ScreenType);
        Assert.Equal(ScreenTypes.Settings, _gui.LastScreen!.ScreenType);

        _gui.Back();
        Assert.Equal(ScreenTypes.Settings, _gui.ActiveScreen!.ScreenType);
        Assert.Equal(new[] { ScreenTypes.Main, ScreenTypes.Settings, ScreenTypes.Main, ScreenTypes.Settings }, _changes);
    }

    [Fact]
    public void Back_after_hide_shows_the_hidden_screen()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        _changes.Clear();

        // Hiding reports no change, but the hidden screen can still be reached with Back, which
        // does report one.
        _gui.Hide();
        Assert.Null(_gui.ActiveScreen);
        Assert.Empty(_changes);
        Assert.All(_gui.Screens, s => Assert.False(s.SceneObject.ActiveSelf));

        _gui.Back();
        Assert.Equal(ScreenTypes.Game, _gui.ActiveScreen!.ScreenType);
        Assert.Equal(new[] { ScreenTypes.Game }, _changes);
    }

    [Fact]
    public void Back_without_history_only_hides_the_active_screen()
    {
        // With nothing shown and no history the call must simply do nothing.
        _gui.Back();
        Assert.Null(_gui.ActiveScreen);

        var main = _gui.ShowScreen(ScreenTypes.Main)!;
        _changes.Clear();
        _gui.Back();

        Assert.Null(_gui.ActiveScreen);
        // Unlike after Hide, the screen closed here is not kept as the last one, so a further Back
        // would have nothing to show.
        Assert.Null(_gui.LastScreen);
        Assert.False(main.SceneObject.ActiveSelf);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_type_without_a_screen_leaves_the_current_one_up_and_says_so()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _changes.Clear();
        var active = _gui.ActiveScreen!;

        var shown = _gui.ShowScreen(ScreenTypes.Gallery);

        // The caller gets the screen that stayed up, not null, so a non-null result does not prove
        // that the requested type was shown.
        Assert.Same(active, shown);
        Assert.Same(active, _gui.ActiveScreen);
        Assert.True(active.SceneObject.ActiveInHierarchy);
        Assert.Null(_gui.LastScreen);
        Assert.False(_gui.IsRegistered(ScreenTypes.Gallery));
        Assert.Empty(_changes);
        Assert.True(_w.LogLines.Contains("Gallery"));
    }

    [Fact]
    public void Transaction_shows_and_hides_the_overlay_only()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _changes.Clear();

        _gui.SetTransaction(true);
        Assert.True(_overlay.SceneObject.ActiveSelf);
        Assert.True(_gui.IsTransactionShown);

        _gui.SetTransaction(false);
        Assert.False(_overlay.SceneObject.ActiveSelf);
        // The overlay is independent of the screens: raising and lowering it neither switches nor
        // reports one.
        Assert.Equal(ScreenTypes.Main, _gui.ActiveScreen!.ScreenType);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Input_availability_follows_the_last_call_and_reports_every_call()
    {
        var reported = new List<bool>();
        GUIManager.OnInputAvailabilityChanged += reported.Add;

        _gui.SetInputAvailability(false);
        // Repeated on purpose: one later true is enough to switch input on again, so calls are not
        // counted as nested, yet each is reported.
        _gui.SetInputAvailability(false);
        Assert.False(_w.Ui.InputEnabled);
        _gui.SetInputAvailability(true);

        Assert.True(_w.Ui.InputEnabled);
        Assert.True(_gui.IsInputAvailable);
        Assert.Equal(new[] { false, false, true }, reported);
    }

    /// <summary>
    /// Replaces the probe's own journal with the shared one, which is what makes the order across
    /// several screens visible.
    /// </summary>
    private ProbeScreen Screen(ScreenTypes type)
    {
        var screen = _w.Create<ProbeScreen>(type + "Screen");
        screen.ScreenType = type;
        screen.Journal = _journal;
        return screen;
    }
}
