/*
 * Checks the upgrades panel on the main screen: prices, affordability, buying with coins and
 * taking a free level for a video. The constructor sets up fake level services, the shipped
 * upgrades controller and the interface; a test then sets the coins, calls ShowMain and taps
 * buttons at their screen position. Results are read from three places that have to agree: the
 * upgrade's level, the saved coin count and the button's child objects.
 */
using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Tests.UI.Upgrades;

/// <summary>The main screen's upgrades panel from the shipped templates, pressed through real pointer input.</summary>
[Collection(StaticsCollection.Name)]
public sealed class UpgradesPanelTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly UpgradesController _upgrades;
    private readonly GUIManager _gui;

    public UpgradesPanelTests()
    {
        // One fake serves both interfaces, so the progress and the current level come from the
        // same object.
        var levels = new FakeLevels();
        _w.World.SetService<ILevelsProgress>(levels);
        _w.World.SetService<ICurrentLevel>(levels);
        Saves.IsRaidButtonUnlocked.Value = 1;

        // The first-visit tutorial (its own tests) would cover every other button.
        Saves.IsUpgradeTutorialComplete.Value = 1;
        // Created before the interface, so the panel finds its upgrades when the main screen is
        // shown.
        _upgrades = _w.World.Instantiate("Settings/Upgrades/UpgradesController").GetComponent<UpgradesController>()!;
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    private GUIUpgradesController Panel => _w.World.FindFirst<GUIUpgradesController>()!;

    /// <summary>
    /// Picks by the upgrade type and not by position, and throws if the panel has no button or
    /// several for it.
    /// </summary>
    private GUIUpgrade Button(UpgradeType type) => Panel.Created.Single(b => b.Upgrade!.Type == type);

    [Fact]
    public void The_panel_shows_every_upgrade_with_level_price_and_whether_it_can_be_bought()
    {
        // 55 coins lie between the two prices: enough for squad size at 50, too few for income at
        // 80.
        Saves.SoftCurrency.Value = 55;
        ShowMain();

        Assert.Equal([UpgradeType.Quantity, UpgradeType.AttackSpeed, UpgradeType.Income, UpgradeType.Damage], Panel.Created.Select(b => b.Upgrade!.Type));
        var squad = Button(UpgradeType.Quantity);
        Assert.Equal("等级 1", Label(squad, "Level"));
        Assert.Equal("50", Label(squad, "Available/Price/Value"));
        Assert.Equal("兵力", Label(squad, "Description"));
        Assert.True(Child(squad, "Available").ActiveSelf);
        Assert.False(Child(Button(UpgradeType.Income), "Available").ActiveSelf);
        Assert.True(Child(Button(UpgradeType.Income), "Inactive").ActiveSelf);

        // Earning coins while the panel is up switches the look at once.
        Saves.SoftCurrency.Value = 80;
        // Read without stepping the host: 80 coins just meet the price of 80, and the button must
        // change as soon as the value is set.
        Assert.True(Child(Button(UpgradeType.Income), "Available").ActiveSelf);
    }

    [Fact]
    public void A_tap_buys_one_level_refreshes_every_button_and_saves()
    {
        // 110 coins pay for the first level and leave 110 - 50 = 60, which is below both the next
        // price of 85 and the income price of 80.
        Saves.SoftCurrency.Value = 110;
        ShowMain();

        Assert.True(Tap(Button(UpgradeType.Quantity)));

        Assert.Equal(2, _upgrades.GetUpgrade(UpgradeType.Quantity)!.CurrentLevel);
        Assert.Equal(60, Saves.SoftCurrency.Value, 6);
        Assert.Equal("等级 2", Label(Button(UpgradeType.Quantity), "Level"));
        Assert.Equal("85", Label(Button(UpgradeType.Quantity), "Available/Price/Value"));
        // 60 coins left: income (80) cannot be paid any more.
        Assert.True(Child(Button(UpgradeType.Income), "Inactive").ActiveSelf);
        Assert.True(Child(Button(UpgradeType.Quantity), "Fx").ActiveSelf);
        Assert.Equal(1, _upgrades.TotalUpgradesCount);
    }

    [Fact]
    public void Too_few_coins_changes_nothing_and_shows_the_refusal_for_a_moment()
    {
        // One coin short of the price of 50.
        Saves.SoftCurrency.Value = 49;
        ShowMain();
        // The saved file is compared byte for byte, so a refused tap must not alter what is
        // stored. The file has to exist by now, or reading it would throw.
        var saved = File.ReadAllBytes(Path.Combine(_w.Saves.DataPath, UpgradesController.FILE_NAME + Saves.SAVE_EXTENSION));

        Tap(Button(UpgradeType.Quantity));

        Assert.Equal(1, _upgrades.GetUpgrade(UpgradeType.Quantity)!.CurrentLevel);
        Assert.Equal(49, Saves.SoftCurrency.Value, 6);
        Assert.Equal(0, Saves.SpenSoftCurrency.Value);
        Assert.True(Button(UpgradeType.Quantity).IsRefusalShown);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(_w.Saves.DataPath, UpgradesController.FILE_NAME + Saves.SAVE_EXTENSION)));
        // The refusal is temporary and must be gone after 60 steps.
        _w.Host.Step(60);
        Assert.False(Button(UpgradeType.Quantity).IsRefusalShown);
    }

    [Fact]
    public void A_double_click_buys_once_and_a_later_tap_buys_again()
    {
        // Enough for many levels, so a second tap that buys nothing is not explained by a lack of
        // coins.
        Saves.SoftCurrency.Value = 1000;
        ShowMain();
        var button = Button(UpgradeType.Quantity);

        Tap(button);
        // No step runs between the two taps, so the second counts as part of a double click and is
        // ignored: 1000 - 50 = 950.
        Tap(button);

        Assert.Equal(2, button.Upgrade!.CurrentLevel);
        Assert.Equal(950, Saves.SoftCurrency.Value, 6);

        // After 30 steps a tap counts again and pays the level 2 price: 950 - 85 = 865.
        _w.Host.Step(30);
        Tap(button);
        Assert.Equal(3, button.Upgrade!.CurrentLevel);
        Assert.Equal(865, Saves.SoftCurrency.Value, 6);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_free_upgrade_hides_its_price_and_levels_up_only_after_a_watched_video(bool watched, int level)
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        var taken = 0;
        GUIUpgrade.OnFreeUpgradeTaken += () => taken++;
        // Ten coins cannot pay for income, so a level gained here can come only from the video.
        Saves.SoftCurrency.Value = 10;
        ShowMain();
        var income = _upgrades.GetUpgrade(UpgradeType.Income)!;
        income.IsFree = true;
        // Initialize is called again after the flag is set so that the button takes up the free
        // look.
        Button(UpgradeType.Income).Initialize(income);

        Assert.True(Child(Button(UpgradeType.Income), "Free").ActiveSelf);
        Assert.True(Child(Button(UpgradeType.Income), "Available").ActiveSelf);
        Assert.False(Child(Button(UpgradeType.Income), "Available/Price/Value").ActiveSelf);
        Tap(Button(UpgradeType.Income));
        Assert.Equal([UpgradesController.FREE_UPGRADE_PLACEMENT], ads.RewardedPlacements);
        // The tap has only requested the video; the result given here decides whether the level
        // and the event follow.
        ads.Complete(watched);

        Assert.Equal(level, income.CurrentLevel);
        Assert.Equal(10, Saves.SoftCurrency.Value, 6);
        Assert.Equal(watched ? 1 : 0, taken);
    }

    [Fact]
    public void Without_rewarded_videos_a_free_upgrade_is_refused_visibly()
    {
        // No rewarded ad service is registered in this test, so the free upgrade has no video to
        // play and the tap ends in the refusal.
        ShowMain();
        var income = _upgrades.GetUpgrade(UpgradeType.Income)!;
        income.IsFree = true;
        Button(UpgradeType.Income).Initialize(income);

        Tap(Button(UpgradeType.Income));

        Assert.Equal(1, income.CurrentLevel);
        Assert.True(Button(UpgradeType.Income).IsRefusalShown);
    }

    private void ShowMain()
    {
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step(2);
    }

    /// <summary>
    /// Returns true if the level rose during the press itself. A refused tap gives false, and so
    /// does a free upgrade whose video is still pending.
    /// </summary>
    private bool Tap(GUIUpgrade button)
    {
        var level = button.Upgrade!.CurrentLevel;
        var rect = button.GetComponent<UiRect>()!.ScreenRect;
        _w.Driver.PressAt(rect.Center);
        return button.Upgrade!.CurrentLevel > level;
    }

    /// <summary>
    /// Throws with the path when a child is missing, so a renamed template object fails clearly and
    /// is not mistaken for a hidden one.
    /// </summary>
    private static SceneObject Child(GUIUpgrade button, string path) =>
        button.SceneObject.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path}");

    private static string Label(GUIUpgrade button, string path) => Child(button, path).GetComponent<UiLabel>()!.Text;
}
