/*
 * Checks how closing a rewarded video moves the time of the next interstitial, with a clock and ad
 * callbacks driven by the test. An interstitial is played first to set a pacing time, then a
 * rewarded video is opened and closed with or without a grant.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The cool-down after a rewarded video that paid, against an earlier interstitial's.</summary>
[Collection(StaticsCollection.Name)]
public sealed class RewardedCooldownTests : IDisposable
{
    private readonly AdsWorld _w = new(startLevel: 3, afterInterstitial: 100, afterRewarded: 20);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Watched: 150 s plus the 20 s cool-down gives 170, so the later 200 is replaced, not kept as
    /// a maximum. Closed early: 200 stays.
    /// </summary>
    [Theory]
    [InlineData(true, 170)]
    [InlineData(false, 200)]
    public void A_paid_rewarded_video_overwrites_the_pacing_time_and_an_early_close_leaves_it(bool watched, double next)
    {
        // An interstitial closed at 100 s with a 100 s cool-down set the next time to 200 s.
        _w.SetLevel(5);
        _w.At(100);
        _w.PlayInterstitial(ADPlacements.RESTART);
        Assert.Equal(200, _w.Manager.NextAvailableInterstitialTime, 6);
        _w.Fake.RaiseRewardedAvailability(true);
        var results = new List<bool>();

        _w.At(150);
        // Drops the interstitial's events, so the exact list below holds the rewarded video alone.
        _w.Events.Clear();
        _w.Manager.ShowRewarded(ADPlacements.RESULT, results.Add);
        _w.Fake.RaiseRewardedOpened();
        if (watched)
        {
            _w.Fake.RaiseRewardGranted();
        }

        _w.Fake.RaiseRewardedClosed();

        Assert.Equal(new[] { watched }, results);
        Assert.Equal(next, _w.Manager.NextAvailableInterstitialTime, 6);
        Assert.Equal(new[] { "try rewarded get_x3_coins", "start rewarded get_x3_coins", "close rewarded get_x3_coins" }, _w.Events);
        Assert.False(_w.Manager.IsRewardedShowing);
        Assert.Equal(string.Empty, _w.Manager.RewardedPlacement);
    }
}
