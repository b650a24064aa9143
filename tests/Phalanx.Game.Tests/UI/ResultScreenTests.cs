/*
 * Exercises the result screen from showing to claim: the layout for a win or a loss, the reward
 * labels, the won items and the step that follows the claim. Show opens the screen through the GUI
 * manager and then initialises it with the outcome, and most tests go on to call the button
 * handlers directly. Claims and home events go to one list, so their order and number can be
 * checked, while ProbeAds records ad requests and lets a test decide when and how a video ends.
 */
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The result screen from its content template: layouts, labels, won items, the claim and where it leads.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ResultScreenTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();
    private readonly List<string> _events = new();

    public ResultScreenTests()
    {
        GameEvents.OnHomeButtonClicked += () => _events.Add("home");
        _w.Result.OnRewardClaimed += () => _events.Add("claimed");
    }

    public void Dispose() => _w.Dispose();

    private ResultScreen Screen => _w.Result;

    /// <summary>
    /// The labels drop the fraction but the payment keeps it: 12.4 reads +12 and pays 12.4, and the
    /// video triples it to 37.2, which reads +37.
    /// </summary>
    [Theory]
    [InlineData(false, 12.4)]
    [InlineData(true, 37.2)]
    public void A_reward_of_12_4_reads_plus_12_and_plus_37_and_pays_by_the_chosen_button(bool video, double paid)
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        Show(true, 12.4);

        Assert.Equal("+12", Label("Reward/RewardLabel"));
        Assert.Equal("+37", Label("AdsButton/AdsRewardLabel"));
        if (video)
        {
            Screen.ClaimADSButtonHandler();
            // Asking for the video pays nothing yet; the money comes only when the video reports
            // success.
            Assert.Equal(0, Saves.SoftCurrency.Value);
            ads.Complete(true);
        }
        else
        {
            Screen.ContinueButtonHandler();
        }

        Assert.Equal(paid, Saves.SoftCurrency.Value, 3);
        Assert.Equal(new[] { "claimed", "home" }, _events);
        // The interstitial follows either way of claiming, once.
        Assert.Equal(new[] { ResultScreen.INTERSTITIAL_PLACEMENT }, ads.Interstitials);
    }

    [Fact]
    public void A_loss_of_nothing_shows_the_lose_layout_and_pays_one_coin_without_progress_or_items()
    {
        var store = _w.CreateStore(LevelFlowWorld.PerkItem("drone"));
        // The items are passed in on purpose although the level was lost: the header must stay
        // hidden and the claim must not unlock the drone. The reward of 0 is raised to 1 coin, and
        // the current level stays at 1.
        Show(false, 0, store.GetAllItems());

        Assert.True(Child("LoseLayout").ActiveSelf);
        Assert.False(Child("WinLayout").ActiveSelf);
        Assert.False(Child("ItemsHeader").ActiveSelf);
        Assert.Equal("+1", Label("Reward/RewardLabel"));
        Screen.ContinueButtonHandler();

        Assert.Equal(1, Saves.SoftCurrency.Value, 6);
        Assert.Equal(1, Saves.CurrentLevel.Value);
        Assert.False(store.IsItemUnlocked(StoreCategoryType.Perk, "drone"));
    }

    [Fact]
    public void Won_items_appear_half_a_second_apart_and_the_claim_unlocks_them_all()
    {
        var store = _w.CreateStore(LevelFlowWorld.PerkItem("drone"), LevelFlowWorld.PerkItem("mine"));
        Show(true, 100, store.GetAllItems());

        Assert.True(Child("ItemsHeader").ActiveSelf);
        // The first item is there at once. After 0.45 s there is still one, and after 0.55 s in
        // total the half second has passed and the second appears.
        Assert.Single(Screen.GuiRewards);
        _w.Host.RunSeconds(0.45f);
        Assert.Single(Screen.GuiRewards);
        _w.Host.RunSeconds(0.1f);
        Assert.Equal(new[] { "drone", "mine" }, Screen.GuiRewards.Select(w => w.PerkSettings!.Description));
        Screen.ContinueButtonHandler();

        Assert.True(store.IsItemUnlocked(StoreCategoryType.Perk, "drone"));
        Assert.True(store.IsItemUnlocked(StoreCategoryType.Perk, "mine"));
    }

    [Fact]
    public void A_second_initialise_clears_the_previous_items()
    {
        var store = _w.CreateStore(LevelFlowWorld.PerkItem("drone"));
        Show(true, 100, store.GetAllItems());
        Screen.Initialize(false, 5, null);
        _w.Host.Step(2);

        Assert.Empty(Screen.GuiRewards);
        // Searches the whole world, so a tile dropped from the screen's list but left in the scene
        // would fail the test.
        Assert.Empty(_w.World.FindAll<Phalanx.Game.Perks.Ui.GUIPerk>());
        Assert.False(Screen.IsClaimed);
    }

    [Fact]
    public void Claiming_twice_pays_and_advances_once()
    {
        Show(true, 50);

        Screen.ContinueButtonHandler();
        Screen.ContinueButtonHandler();
        // Calls the claim itself, past the button handler, so the guard against a second payment
        // has to cover ClaimReward too. The balance stays at 50 and the level goes from 1 to 2
        // once.
        Screen.ClaimReward(1);

        Assert.Equal(50, Saves.SoftCurrency.Value, 6);
        Assert.Equal(2, Saves.CurrentLevel.Value);
        Assert.Equal(new[] { "claimed", "home" }, _events);
    }

    [Fact]
    public void A_video_that_completes_after_continue_pays_nothing_more()
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        Show(true, 50);

        Screen.ClaimADSButtonHandler();
        // Continue claims while the video is still pending, so its later success finds the result
        // already claimed and must add nothing.
        Screen.ContinueButtonHandler();
        ads.Complete(true);

        Assert.Equal(50, Saves.SoftCurrency.Value, 6);
        Assert.Equal(2, Saves.CurrentLevel.Value);
        Assert.Equal(new[] { "claimed", "home" }, _events);
    }

    [Fact]
    public void A_late_video_completion_does_not_claim_the_next_result()
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        Show(true, 50);
        Screen.ClaimADSButtonHandler();
        Screen.ContinueButtonHandler();

        // Initialising again makes the screen claimable, so a check of IsClaimed alone would let
        // the old video through. Its completion has to be tied to the result it was started for;
        // otherwise the 80 would be claimed as well.
        Screen.Initialize(true, 80, null);
        ads.Complete(true);

        Assert.False(Screen.IsClaimed);
        Assert.Equal(50, Saves.SoftCurrency.Value, 6);
    }

    [Fact]
    public void A_failed_or_skipped_video_leaves_both_buttons_usable()
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        Show(true, 10);

        Screen.ClaimADSButtonHandler();
        ads.Complete(false);
        Assert.False(Screen.IsClaimed);
        // After the failure the same button must send a new request, hence two placements in the
        // list. The success then pays 10 * 3 = 30.
        Screen.ClaimADSButtonHandler();
        ads.Complete(true);

        Assert.Equal(30, Saves.SoftCurrency.Value, 6);
        Assert.Equal(new[] { ResultScreen.REWARDED_PLACEMENT, ResultScreen.REWARDED_PLACEMENT }, ads.RewardedPlacements);
    }

    [Fact]
    public void The_video_button_is_hidden_until_rewarded_videos_exist()
    {
        Show(true, 10);
        Assert.False(Child("AdsButton").ActiveSelf);
        // Calls the handler although the button is hidden: with no ads service it must not claim
        // anything.
        Screen.ClaimADSButtonHandler();
        Assert.False(Screen.IsClaimed);

        // Leaves the screen so that the next Show opens it anew, now with the ads service
        // registered.
        _w.Gui.ShowScreen(ScreenTypes.Game);
        _w.World.SetService<IRewardedAds>(new ProbeAds());
        Show(true, 10);
        Assert.True(Child("AdsButton").ActiveSelf);
    }

    [Fact]
    public void Pressing_continue_in_the_interface_claims()
    {
        // This test presses through the interface instead of calling the handler, so the overlay
        // is taken down first.
        _w.Gui.SetTransaction(false);
        Show(true, 10);
        _w.Host.Step();
        var driver = new UiTestDriver(_w.Host);

        Assert.True(driver.Press("ContinueButton"));

        Assert.True(Screen.IsClaimed);
    }

    [Fact]
    public void A_won_boss_level_opens_the_chest_screen_instead_of_going_home()
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        _w.Levels.CreateLevel(_w.Set.AllLevels.First(l => l.Type == LevelType.GeneralBoss));
        // Confirms the precondition: this level has a reward after it, which is what sends the
        // claim to the chest screen instead of home.
        Assert.True(_w.Levels.IsRewardAfterLevel);
        Show(true, 10);

        Screen.ContinueButtonHandler();

        Assert.Equal(new[] { "claimed" }, _events);
        Assert.Empty(ads.Interstitials);
        Assert.IsType<ChestOpenScreen>(_w.Gui.ActiveScreen);
    }

    [Fact]
    public void Without_a_chest_screen_a_won_boss_level_goes_home_instead_of_leaving_the_result_hanging()
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        // Configures the manager again with the same overlay and canvas but without the chest
        // screen. The claim then has nowhere to go but home, with the interstitial that the chest
        // path leaves out.
        _w.Gui.Configure(_w.Gui.Screens.Where(s => s.ScreenType != ScreenTypes.OpenChest).ToList(), _w.Gui.TransactionImage, _w.Gui.RootCanvas);
        _w.Levels.CreateLevel(_w.Set.AllLevels.First(l => l.Type == LevelType.GeneralBoss));
        Show(true, 10);

        Screen.ContinueButtonHandler();

        Assert.Equal(new[] { "claimed", "home" }, _events);
        Assert.Equal(new[] { ResultScreen.INTERSTITIAL_PLACEMENT }, ads.Interstitials);
    }

    private void Show(bool isWin, double reward, List<StoreItemSettings>? items = null)
    {
        // Stops the test if the manager shows another instance than the one the helpers read.
        // Initialize comes after showing, so each test starts from an opened screen.
        Assert.Same(Screen, _w.Gui.ShowScreen(ScreenTypes.Result));
        Screen.Initialize(isWin, reward, items);
    }

    /// <summary>
    /// Walks down one level per path part, matching direct children by exact name. Hidden children
    /// are found as well, which the layout checks need, and a missing name throws.
    /// </summary>
    private Phalanx.Engine.SceneObject Child(string path)
    {
        var current = Screen.SceneObject;
        foreach (var name in path.Split('/'))
        {
            current = current.Transform.Children.Select(t => t.SceneObject).First(o => o.Name == name);
        }

        return current;
    }

    private string Label(string path) => Child(path).GetComponent<UiLabel>()!.Text;
}
