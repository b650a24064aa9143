/*
 * Checks when the first-visit tutorial highlights the squad-size button and what ends it. The main
 * screen starts the tutorial, the fade controller holds the cut-out and the lifted hint, and a
 * saved key records completion. Pressing the cut-out buys the upgrade and sets the key, whereas
 * leaving for another screen removes the highlight but keeps the key at 0, so it can return.
 */
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Tests.UI.Upgrades;

/// <summary>The upgrade tutorial on the shipped main screen: the highlight on the squad-size button and when it ends.</summary>
[Collection(StaticsCollection.Name)]
public sealed class UpgradesTutorialTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly UpgradesController _upgrades;
    private readonly GUIManager _gui;

    public UpgradesTutorialTests()
    {
        var levels = new FakeLevels();
        _w.World.SetService<ILevelsProgress>(levels);
        _w.World.SetService<ICurrentLevel>(levels);
        Saves.IsRaidButtonUnlocked.Value = 1;
        _upgrades = _w.World.Instantiate("Settings/Upgrades/UpgradesController").GetComponent<UpgradesController>()!;
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    private TutorialsFadeController Fader => _gui.FadeController!;

    private UpgradesTutorialController Tutorial => _w.World.FindFirst<UpgradesTutorialController>()!;

    [Fact]
    public void A_new_player_is_pointed_at_squad_size_and_the_press_buys_it_and_ends_the_tutorial_for_good()
    {
        // Plenty for the first squad-size level, so the highlighted press can end in a purchase.
        Saves.SoftCurrency.Value = 500;
        ShowMain();

        Assert.True(Fader.IsHighlighting);
        Assert.Equal(UpgradeType.Quantity, Fader.TargetButton!.GetComponent<GUIUpgrade>()!.Upgrade!.Type);
        Assert.True(Tutorial.IsShowingHint);

        // Only the highlighted control takes presses: the tap-to-start area is covered.
        Assert.False(_w.Driver.Press("TapToStart"));
        // The cut-out's centre is pressed, and the press must reach the real button beneath: the
        // level goes from 1 to 2.
        _w.Driver.PressAt(Fader.CreatedObject!.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect.Center);

        Assert.Equal(2, _upgrades.GetUpgrade(UpgradeType.Quantity)!.CurrentLevel);
        Assert.False(Fader.IsHighlighting);
        Assert.False(Tutorial.IsShowingHint);
        Assert.Equal(1, Saves.IsUpgradeTutorialComplete.Value);

        // Leaves the main screen and returns, which would bring the highlight back if the key had
        // not been saved.
        _gui.ShowScreen(ScreenTypes.Game);
        ShowMain();
        Assert.False(Fader.IsHighlighting);
    }

    [Fact]
    public void The_hint_is_drawn_above_the_dimming_where_the_screen_puts_it_and_goes_back_after_the_press()
    {
        Saves.SoftCurrency.Value = 500;
        ShowMain();
        _w.Host.Step();
        Assert.True(Fader.IsHighlighting);
        var hint = Fader.Caption!;
        Assert.Equal("UpgradesHint", hint.Name);
        var rect = hint.GetComponent<Phalanx.Engine.Ui.UiRect>()!;

        // On the dimming layer after the cut-out and its dim pieces: drawn over them.
        var cutOut = Fader.CreatedObject!.Transform;
        // Sibling order compares drawing order only under one parent, so the shared parent is
        // checked first.
        Assert.Same(cutOut.Parent, hint.Transform.Parent);
        Assert.True(hint.Transform.GetSiblingIndex() > cutOut.GetSiblingIndex());
        Assert.True(hint.ActiveInHierarchy);
        // Remembered while the hint is on the dimming layer, to compare with its place after it
        // returns to its own parent.
        var lifted = rect.ScreenRect;

        _w.Driver.PressAt(Fader.CreatedObject!.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect.Center);
        Assert.Null(Fader.Caption);
        // The press hands the hint back to the screen's "SafeArea" and hides it.
        Assert.Equal("SafeArea", hint.Transform.Parent!.SceneObject.Name);
        Assert.False(hint.ActiveSelf);

        // Back where the screen keeps it, at the very place it was drawn while lifted.
        hint.SetActive(true);
        _w.Host.Step();
        Assert.Equal(lifted, rect.ScreenRect);
    }

    [Fact]
    public void A_player_who_already_bought_an_upgrade_never_sees_it_and_the_key_is_set_on_the_first_visit()
    {
        Saves.SoftCurrency.Value = 500;
        // Bought before the main screen is first shown, and on a different upgrade than the
        // highlighted one: any earlier purchase counts, and the visit sets the key without a
        // highlight.
        _upgrades.BuyWithCoins(_upgrades.GetUpgrade(UpgradeType.Damage)!);
        ShowMain();

        Assert.False(Fader.IsHighlighting);
        Assert.Equal(1, Saves.IsUpgradeTutorialComplete.Value);
    }

    [Fact]
    public void Another_screen_over_the_main_screen_drops_the_highlight_which_comes_back_with_the_main_screen()
    {
        ShowMain();
        Assert.True(Fader.IsHighlighting);

        _gui.ShowScreen(ScreenTypes.Settings);
        _w.Host.Step();
        Assert.False(Fader.IsHighlighting);
        // Still 0, since nothing was bought; this is what lets the highlight return below.
        Assert.Equal(0, Saves.IsUpgradeTutorialComplete.Value);

        ShowMain();
        Assert.True(Fader.IsHighlighting);
    }

    /// <summary>
    /// The two steps after the switch give the tutorial time to start before a test looks for the
    /// highlight.
    /// </summary>
    private void ShowMain()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step(2);
    }
}
