/*
 * Checks the reward for time away, from measuring an absence to paying it out on its own screen. A
 * focus loss and a later focus gain bound an absence, whose minutes add up in Saves.OfflineTime;
 * the controller turns those minutes into coins. The screen tests then show the main screen, step
 * the host past the delay and claim with or without a video. Saves and GameEvents are static, so
 * the class belongs to the statics collection.
 */
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Offline;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Economy.Offline;

/// <summary>Time away: what counts as an absence, what it pays, and the screen that pays it over the main screen.</summary>
[Collection(StaticsCollection.Name)]
public sealed class OfflineRewardTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly GUIManager _gui;
    private readonly OfflineRewardController _offline;
    private readonly List<string> _events = new();

    public OfflineRewardTests()
    {
        // One fake answers for both level services. It is registered before the controller is
        // created, so the level reward is available from the controller's first step.
        var levels = new FakeLevels();
        _w.World.SetService<ILevelsProgress>(levels);
        _w.World.SetService<ICurrentLevel>(levels);
        Saves.IsRaidButtonUnlocked.Value = 1;
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _offline = _w.World.Instantiate("Settings/Rewards/OfflineRewardController").GetComponent<OfflineRewardController>()!;
        _w.Host.Step();
        GameEvents.OnOfflineRewardClaimed += video => _events.Add($"claimed {video}");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The reward is level reward x 5 x minutes / 120, with the minutes held at 120: 500 x 5 x 60 /
    /// 120 = 1250, and 300 minutes pay the same 2500 as 120. Zero, negative, NaN and infinite
    /// minutes pay 0, so infinity is not treated as a full cap.
    /// </summary>
    [Theory]
    [InlineData(500, 60, 1250)]
    [InlineData(500, 300, 2500)]
    [InlineData(500, 120, 2500)]
    [InlineData(500, 0, 0)]
    [InlineData(500, -30, 0)]
    [InlineData(500, double.NaN, 0)]
    [InlineData(500, double.PositiveInfinity, 0)]
    [InlineData(2.5, 120, 12)]
    [InlineData(2.7, 120, 14)]
    public void The_amount_grows_with_the_minutes_to_the_cap_and_rounds_half_to_even(double levelReward, double minutes, double expected)
    {
        // 2.5 x 5 = 12.5 goes to 12 and 2.7 x 5 = 13.5 to 14.
        Assert.Equal(expected, OfflineRewardController.Compute(levelReward, 5, 1, minutes, 120));
    }

    [Fact]
    public void Sixty_offline_minutes_at_location_one_pay_1250_with_the_shipped_settings()
    {
        // The amount is worked out from the saved minutes, so setting them directly stands for an
        // absence: half the 120-minute cap pays half of 2500.
        Saves.OfflineTime.Value = 60;

        Assert.Equal(1250, _offline.OfflineReward);
    }

    [Fact]
    public void Two_half_hour_absences_add_up_and_a_short_one_adds_nothing()
    {
        Away(30);
        Away(30);
        Assert.Equal(60, Saves.OfflineTime.Value, 3);

        // An absence below MinMinutes is dropped whole, and the 60 minutes already saved stay.
        Away(_offline.MinMinutes / 2);
        Assert.Equal(60, Saves.OfflineTime.Value, 3);
    }

    [Fact]
    public void A_clock_set_backwards_pays_nothing_and_does_not_block_later_absences()
    {
        _w.World.SetApplicationFocus(false);
        // The local clock moves back five hours between losing and regaining focus, so the
        // measured absence is negative and must count as 0. The next absence is measured from the
        // clock as it now stands and counts in full.
        _w.Saves.Clock.LocalOffset = TimeSpan.FromHours(-5);
        _w.World.SetApplicationFocus(true);

        Assert.Equal(0, Saves.OfflineTime.Value);
        Assert.Equal(0, _offline.OfflineReward);

        Away(40);
        Assert.Equal(40, Saves.OfflineTime.Value, 3);
    }

    [Fact]
    public void A_clock_set_far_forward_pays_at_most_the_cap()
    {
        _w.World.SetApplicationFocus(false);
        _w.Saves.Clock.LocalOffset = TimeSpan.FromDays(3650);
        _w.World.SetApplicationFocus(true);

        // The saved minutes themselves are held at the cap, not just the payment worked out from
        // them.
        Assert.Equal(_offline.MaxMinutes, Saves.OfflineTime.Value, 3);
        Assert.Equal(2500, _offline.OfflineReward);
    }

    [Fact]
    public void Time_played_is_not_counted_as_time_away()
    {
        // An hour of play (the focus never lost), then the game comes back from a crash: the stamp follows play.
        _w.Host.Step(60 * 60 * 60 / 60);
        _offline.CheckOfflineReward();

        Assert.Equal(0, Saves.OfflineTime.Value);
    }

    [Theory]
    [InlineData(false, 1250)]
    [InlineData(true, 3750)]
    public void Reaching_the_main_screen_offers_the_reward_after_a_second_and_the_claim_pays_once(bool video, double paid)
    {
        var ads = new ProbeAds();
        _w.World.SetService<IRewardedAds>(ads);
        Saves.OfflineTime.Value = 60;

        _gui.ShowScreen(ScreenTypes.Main);
        // After 30 steps the one-second delay is still running: the main screen is on top and
        // input is locked. Forty more steps pass the delay, the offer opens and input is released.
        _w.Host.Step(30);
        Assert.False(_w.Ui.InputEnabled);
        Assert.IsType<MainScreen>(_gui.ActiveScreen);
        _w.Host.Step(40);

        var screen = Assert.IsType<OfflineRewardScreen>(_gui.ActiveScreen);
        Assert.True(_w.Ui.InputEnabled);
        Assert.Equal("+1250", Label(screen, "Panel/Reward/Amount"));
        // The video button shows three times the plain reward, 3 x 1250 = 3750.
        Assert.Equal("+3750", Label(screen, "Panel/OfflineAdsButton/Amount"));
        if (video)
        {
            _w.Driver.Press("OfflineAdsButton");
            Assert.Equal([OfflineRewardScreen.REWARDED_PLACEMENT], ads.RewardedPlacements);
            // Pressing the button only requests the video; the claim waits for this successful
            // completion.
            ads.Complete(true);
        }
        else
        {
            _w.Driver.Press("OfflineClaimButton");
        }

        // A second claim on the same screen must find nothing left: the coins, the saved minutes
        // and the single event below all reflect one payment.
        screen.ClaimReward(false);
        Assert.Equal(paid, Saves.SoftCurrency.Value, 6);
        Assert.Equal(0, Saves.OfflineTime.Value);
        Assert.Equal([$"claimed {video}"], _events);
        Assert.IsType<MainScreen>(_gui.ActiveScreen);

        // Back on the main screen with nothing left to pay, no second offer comes.
        _w.Host.Step(120);
        Assert.IsType<MainScreen>(_gui.ActiveScreen);
    }

    [Fact]
    public void Without_videos_only_the_plain_claim_is_offered()
    {
        // No rewarded ads service is registered in this test, so the offer still opens but its
        // video button is inactive.
        Saves.OfflineTime.Value = 60;
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step(90);

        var screen = Assert.IsType<OfflineRewardScreen>(_gui.ActiveScreen);
        Assert.False(screen.SceneObject.Transform.Find("Panel/OfflineAdsButton")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The order matters: losing focus marks the start, the clock then moves on by minutes x 60
    /// seconds, and regaining focus measures the gap.
    /// </summary>
    private void Away(double minutes)
    {
        _w.World.SetApplicationFocus(false);
        _w.Saves.Clock.Advance(minutes * 60);
        _w.World.SetApplicationFocus(true);
    }

    private static string Label(OfflineRewardScreen screen, string path) =>
        screen.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!.Text;
}
