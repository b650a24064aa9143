/*
 * Drives the chest screen of the shipped interface through a headless world, with fakes for the
 * level and the rewarded ads. The constructor registers the fakes, builds a store of three skins
 * and a coin reward, creates the interface and logs two game events into one shared list. Each
 * test then brings the screen up, through the result screen or through Open, presses buttons or
 * calls handlers, and checks visibility, store, saved values, ad requests and that list. Presses
 * and screen changes are followed by host steps, because the assertions look at the state after
 * those frames.
 */
using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Chests;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The chest screen from the shipped interface: after a won boss level, the claim, the decline and where they lead.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ChestOpenScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new() { IsRewardAfterLevel = true, LevelType = Phalanx.Game.Levels.LevelType.GeneralBoss };
    private readonly ProbeAds _ads = new();
    private readonly GUIManager _gui;
    private readonly IngameStoreController _store;
    private readonly StoreItemCurrencySettings _coins;
    private readonly List<string> _events = new();

    public ChestOpenScreenTests()
    {
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        _w.World.SetService<IRewardedAds>(_ads);
        var managers = _w.World.CreateObject("Managers");
        // The object stays inactive until both components are added and configured, so neither is
        // switched on without its settings.
        managers.SetActive(false);
        _store = managers.AddComponent<IngameStoreController>();
        // Three cases in one category: "helmet" is the default, "cap" alone carries chest number
        // 0, and "crown" keeps -1. With the saved chest number at 0 the first chest must therefore
        // offer "cap".
        _store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = [Skin("helmet", isDefault: true), Skin("cap", chestNumber: 0), Skin("crown")] }]);
        _coins = _w.World.Content.LoadSettings<StoreItemSettings>("Settings/Store/Items/ChestCoins") as StoreItemCurrencySettings
            ?? throw new InvalidOperationException("the chest coins are not a coin item");
        managers.AddComponent<ChestRewardsController>().Configure(_store, _coins);
        managers.SetActive(true);
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
        // Both handlers write to the same list, so the tests can check order and repeats as well
        // as presence. They sit on static events, which disposing the world resets.
        GameEvents.OnHomeButtonClicked += () => _events.Add("home");
        GameEvents.OnChestLevelRewardTaken += claimed => _events.Add($"chest {claimed}");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the active screen anew on each use; the cast throws if another kind of screen is up,
    /// so a wrong screen fails the test at once.
    /// </summary>
    private ChestOpenScreen Screen => (ChestOpenScreen)_gui.ActiveScreen!;

    private static StoreItemSkinHeadSettings Skin(string id, bool isDefault = false, int chestNumber = -1)
    {
        var item = new StoreItemSkinHeadSettings();
        item.Configure(StoreCategoryType.SkinHead, id, isDefault, 0, !isDefault, chestNumber);
        return item;
    }

    [Fact]
    public void A_won_boss_level_claimed_on_the_result_opens_the_chest_with_the_fixed_first_item()
    {
        var result = (ResultScreen)_gui.ShowScreen(ScreenTypes.Result)!;
        result.Initialize(true, 100, null);
        result.ContinueButtonHandler();
        _w.Host.Step(2);

        Assert.IsType<ChestOpenScreen>(_gui.ActiveScreen);
        Assert.Equal("cap", Screen.RewardSettings!.Id);
        Assert.True(Shown("Reward/SkinRoot"));
        Assert.False(Shown("Reward/MoneyRoot"));
        Assert.True(Shown("SafeArea/ChestClaimButton"));
        Assert.True(Shown("SafeArea/ChestNoThanksButton"));
        Assert.False(Shown("SafeArea/ChestOkButton"));
        Assert.DoesNotContain("home", _events);
    }

    [Fact]
    public void The_claim_pays_only_for_a_watched_video_then_ok_goes_home()
    {
        Open();

        Press("ChestClaimButton");
        Assert.Equal([ChestOpenScreen.CLAIM_PLACEMENT], _ads.RewardedPlacements);
        // An unfinished video must leave the item locked and the claim button up, so that the
        // second press below can ask for another video.
        _ads.Complete(false);
        Assert.False(_store.IsItemUnlocked(StoreCategoryType.SkinHead, "cap"));
        Assert.True(Shown("SafeArea/ChestClaimButton"));

        Press("ChestClaimButton");
        _ads.Complete(true);
        Assert.True(_store.IsItemUnlocked(StoreCategoryType.SkinHead, "cap"));
        Assert.Equal("cap", _store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        // The saved chest number moves from 0 to 1 once the item is paid out.
        Assert.Equal(1, Saves.ChestNumber.Value);
        Assert.True(Shown("SafeArea/ChestOkButton"));
        Assert.False(Shown("SafeArea/ChestClaimButton"));

        // The second press checks that OK acts once: one "home" and one interstitial are expected,
        // not two.
        Press("ChestOkButton");
        Press("ChestOkButton");
        Assert.Equal(["chest True", "home"], _events);
        Assert.Equal([ChestOpenScreen.INTERSTITIAL_PLACEMENT], _ads.Interstitials);
    }

    [Fact]
    public void During_the_decline_delay_no_button_acts_and_home_comes_once_after_it()
    {
        Open();

        // The handlers are called directly, not through the driver, so their own guard is tested
        // and not merely whether a button can be pressed. After the first decline the other three
        // calls must do nothing.
        Screen.NoThanksButtonHandler();
        Screen.NoThanksButtonHandler();
        Screen.ClaimButtonHandler();
        Screen.OkButtonHandler();
        Assert.Empty(_ads.RewardedPlacements);
        // A decline uses up the chest as well: the number goes to 1 and the reward id is saved at
        // once, before the delay ends.
        Assert.Equal(1, Saves.ChestNumber.Value);
        Assert.Equal("cap", Saves.LastChestRewardId.Value);
        Assert.Equal(["chest False"], _events);

        // Brackets the delay: home has not come after 60 steps and has come, once, by 120.
        _w.Host.Step(60);
        Assert.Equal(["chest False"], _events);
        _w.Host.Step(60);
        Assert.Equal(["chest False", "home"], _events);
        Assert.False(_store.IsItemUnlocked(StoreCategoryType.SkinHead, "cap"));
    }

    [Fact]
    public void With_every_item_owned_the_chest_shows_and_pays_the_coins()
    {
        // Owning all items leaves no skin to offer, which is what makes the screen fall back to
        // the coins.
        foreach (var item in _store.GetAllItems())
        {
            _store.UnlockItem(item);
        }

        Open();
        Assert.True(Shown("Reward/MoneyRoot"));
        Assert.Equal(ChestOpenScreen.FormatCoins(_coins.CurrencyReward), Object("Reward/MoneyRoot/Amount").GetComponent<UiLabel>()!.Text);
        Press("ChestClaimButton");
        _ads.Complete(true);

        Assert.Equal(_coins.CurrencyReward, Saves.SoftCurrency.Value, 6);
        // Coins leave the chest number at 0, unlike a skin, which raises it.
        Assert.Equal(0, Saves.ChestNumber.Value);
    }

    [Fact]
    public void Without_rewarded_videos_the_claim_is_hidden_and_only_the_decline_is_offered()
    {
        // The service has to go before the screen opens, since the buttons are checked as they
        // stand after opening.
        _w.World.RemoveService<IRewardedAds>(_ads);
        Open();

        Assert.False(Shown("SafeArea/ChestClaimButton"));
        Assert.True(Shown("SafeArea/ChestNoThanksButton"));
    }

    private void Open()
    {
        _gui.ShowScreen(ScreenTypes.OpenChest);
        _w.Host.Step(2);
    }

    private void Press(string name)
    {
        _w.Driver.Press(name);
        _w.Host.Step();
    }

    /// <summary>
    /// The path is relative to the active screen. A missing object throws, so a mistyped path
    /// cannot pass as a hidden one in a check that expects false.
    /// </summary>
    private SceneObject Object(string path) =>
        Screen.SceneObject.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {path}");

    /// <summary>
    /// Looks at the whole hierarchy, so an object under a switched-off parent counts as hidden.
    /// </summary>
    private bool Shown(string path) => Object(path).ActiveInHierarchy;
}
