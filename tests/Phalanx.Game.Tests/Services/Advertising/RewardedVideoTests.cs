/*
 * Tests the rewarded-video seam at two levels. The seam tests run against the advertising manager
 * with a fake service, whose callbacks are raised in different orders. The result screen test
 * swaps in HeldAds, which keeps the completion so that the test can call it late or twice. Both
 * count payments, because a player must be paid once at most for one request.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.Services.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The rewarded-video seam every paying screen uses, and the result screen's claim when a video completes late.</summary>
[Collection(StaticsCollection.Name)]
public sealed class RewardedVideoTests
{
    /// <summary>
    /// The seam pays on a true completion and ignores a false one. So "closed,granted" still pays 1
    /// through the late grant, and the further grants in the last row add nothing.
    /// </summary>
    [Theory]
    [InlineData("granted,closed", 1)]
    [InlineData("closed", 0)]
    [InlineData("closed,granted", 1)]
    [InlineData("granted,granted,closed,granted", 1)]
    public void The_seam_pays_once_when_the_reward_was_earned_whenever_it_was_reported(string order, int payments)
    {
        using var w = new AdsWorld();
        w.Fake.RaiseRewardedAvailability(true);
        var paid = 0;

        Assert.True(RewardedVideo.Show(w.World, ADPlacements.OFFLINE, () => paid++));
        w.Fake.RaiseRewardedOpened();
        foreach (var step in order.Split(','))
        {
            if (step == "granted")
            {
                w.Fake.RaiseRewardGranted();
            }
            else
            {
                w.Fake.RaiseRewardedClosed();
            }
        }

        Assert.Equal(payments, paid);
        Assert.Contains("start rewarded offline_reward", w.Events);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_pays_nothing_and_the_request_can_be_made_again()
    {
        using var w = new AdsWorld();
        var paid = 0;

        // Show returns true although no video is loaded: it tells that the request was passed on,
        // not that a video plays. The failure appears only as an event. Both requests share one
        // counter, so a total of 1 shows that the failed request's callback isn't run along with
        // the second one's.
        Assert.True(RewardedVideo.Show(w.World, ADPlacements.CHEST_ROOM, () => paid++));
        w.Fake.RaiseRewardedAvailability(true);
        Assert.True(RewardedVideo.Show(w.World, ADPlacements.CHEST_ROOM, () => paid++));
        w.Fake.RaiseRewardedOpened();
        w.Fake.RaiseRewardGranted();
        w.Fake.RaiseRewardedClosed();

        Assert.Equal(1, paid);
        Assert.Equal("rewarded failed get_3_keys NoVideoAvailable", w.Events[0]);
    }

    [Fact]
    public void Without_advertising_the_seam_says_so()
    {
        using var w = new LevelFlowWorld();

        Assert.False(RewardedVideo.IsAvailable(w.World));
        // The callback throws, so a payment made during the call would end the test at once.
        Assert.False(RewardedVideo.Show(w.World, ADPlacements.UPGRADE, () => throw new InvalidOperationException("paid without a video")));
    }

    /// <summary>
    /// The reward is 10 and a watched video triples it to 30. A false completion leaves the claim
    /// open for a late true, and a second true adds nothing. Continue pays the plain 10 and closes
    /// the claim, so the later true is ignored.
    /// </summary>
    [Theory]
    [InlineData("false,true", 30)]
    [InlineData("true,true", 30)]
    [InlineData("continue,true", 10)]
    public void The_result_claim_pays_once_when_a_video_completes_late_or_twice(string completions, double paid)
    {
        using var w = new LevelFlowWorld();
        var ads = new HeldAds();
        // Registered before the claim, so that the screen's request lands in HeldAds.
        w.World.SetService<IRewardedAds>(ads);
        var homes = 0;
        GameEvents.OnHomeButtonClicked += () => homes++;
        var screen = (ResultScreen)w.Gui.ShowScreen(ScreenTypes.Result)!;
        screen.Initialize(false, 10, null);

        screen.ClaimADSButtonHandler();
        foreach (var step in completions.Split(','))
        {
            if (step == "continue")
            {
                screen.ContinueButtonHandler();
            }
            else
            {
                // The claim above must have called ShowRewarded by now; without that Completion
                // would be null and this call would throw.
                ads.Completion!(step == "true");
            }
        }

        Assert.Equal(paid, Saves.SoftCurrency.Value, 6);
        // Paying once isn't enough: the screen must also leave for home once, however many
        // completions arrive.
        Assert.Equal(1, homes);
    }

    /// <summary>Keeps the completion so the test can call it as often as it likes.</summary>
    private sealed class HeldAds : IRewardedAds
    {
        public Action<bool>? Completion { get; private set; }

        /// <summary>
        /// Nothing is answered here. Only the latest completion is kept, which is enough for the
        /// one claim of the test.
        /// </summary>
        public void ShowRewarded(string placement, Action<bool> onComplete) => Completion = onComplete;

        public void ShowInterstitial(string placement)
        {
        }
    }
}
