/*
 * Tests when the advertising manager lets an ad through and which events it raises. AdsWorld
 * supplies a clock set with At, a level, and a fake service whose callbacks the test raises by
 * hand. Requests that reach the service are listed in Fake.Calls, while the manager's own events
 * are written as text to Events. Tests clear these lists after preparing an ad, so that exact
 * comparisons see only what the request caused.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>Interstitial pacing and the manager's events, on a fake clock and a service the test drives.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AdvertisingManagerTests : IDisposable
{
    /// <summary>
    /// Interstitials start at level 3, and the next one waits 30 s after an interstitial or 20 s
    /// after a rewarded video.
    /// </summary>
    private readonly AdsWorld _w = new(startLevel: 3, afterInterstitial: 30, afterRewarded: 20);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The start level itself counts as allowed: 2 is refused and 3 passes.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void The_start_level_gates_the_first_interstitial_of_a_run(int level, bool shown)
    {
        _w.Fake.RaiseInterstitialReady();
        _w.Events.Clear();
        _w.SetLevel(level);
        _w.At(0.5);

        _w.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.Equal(shown, _w.Fake.Calls.Contains("show interstitial"));
        Assert.Equal(shown ? new[] { "try interstitial Interstitial_restart" } : Array.Empty<string>(), _w.Events);
        // A refused request raises no try event but still leaves its placement behind.
        Assert.Equal(ADPlacements.RESTART, _w.Manager.InterstitialPlacement);
    }

    /// <summary>
    /// The ad closes at 100, so the next time is 100 + 30 = 130. A request at exactly 130 is still
    /// refused; the clock must be past it.
    /// </summary>
    [Theory]
    [InlineData(110, false)]
    [InlineData(130, false)]
    [InlineData(131, true)]
    public void After_an_interstitial_closes_at_100_s_the_next_waits_out_the_30_s_cool_down(double requestAt, bool shown)
    {
        _w.SetLevel(5);
        _w.At(100);
        _w.PlayInterstitial(ADPlacements.RESTART);
        // A new ad is made ready, so that only the cool down can refuse the request. The calls are
        // cleared because the first ad has already logged a show.
        _w.Fake.RaiseInterstitialReady();
        _w.Fake.Calls.Clear();

        _w.At(requestAt);
        _w.Manager.ShowInterstitial(ADPlacements.SETTINGS_CLOSE);

        Assert.Equal(130, _w.Manager.NextAvailableInterstitialTime, 6);
        Assert.Equal(shown, _w.Fake.Calls.Contains("show interstitial"));
    }

    /// <summary>
    /// The network state decides only the reason given: offline it is NoInternet, online
    /// NoVideoAvailable. In both cases the failure is raised before the try event.
    /// </summary>
    [Theory]
    [InlineData(false, "rewarded failed get_x3_coins NoInternet")]
    [InlineData(true, "rewarded failed get_x3_coins NoVideoAvailable")]
    public void A_rewarded_request_with_nothing_loaded_reports_why_then_the_try_and_never_completes(bool online, string failure)
    {
        _w.Network.IsReachable = online;
        var called = false;

        _w.Manager.ShowRewarded(ADPlacements.RESULT, _ => called = true);

        Assert.False(called);
        Assert.Equal(new[] { failure, "try rewarded get_x3_coins" }, _w.Events);
        Assert.Equal(ADPlacements.RESULT, _w.Manager.RewardedPlacement);
    }

    [Fact]
    public void An_impression_during_a_rewarded_video_carries_its_placement_over_a_refused_interstitials()
    {
        // Level 1 is below the start level, so this request is refused yet leaves RESTART as the
        // interstitial placement. The impression must not pick that up while the shop video is
        // open.
        _w.SetLevel(1);
        _w.Manager.ShowInterstitial(ADPlacements.RESTART);
        _w.Fake.RaiseRewardedAvailability(true);
        _w.Manager.ShowRewarded(ADPlacements.SHOP, _ => { });
        _w.Fake.RaiseRewardedOpened();
        _w.Events.Clear();

        _w.Fake.RaiseImpression(new AdImpressionRecord("rewarded_video", "local", 0.02));

        Assert.Equal(new[] { "impression get_shop_coins rewarded_video" }, _w.Events);
    }

    [Fact]
    public void Interstitial_requests_are_ignored_while_a_rewarded_video_is_on_screen()
    {
        // Level, clock and loaded ads would all allow an interstitial, which leaves the open
        // rewarded video as the only reason to refuse.
        _w.SetLevel(5);
        _w.At(1);
        _w.LoadBoth();
        _w.Manager.ShowRewarded(ADPlacements.CHEST_ROOM, _ => { });
        _w.Fake.RaiseRewardedOpened();
        Assert.False(_w.Manager.IsInterstitialAvailable);

        _w.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.DoesNotContain("show interstitial", _w.Fake.Calls);
    }

    [Fact]
    public void The_interstitial_events_come_in_order_with_their_placement_and_clear_it_on_close()
    {
        _w.SetLevel(3);
        _w.At(2);
        _w.Fake.RaiseInterstitialReady();
        _w.Events.Clear();
        var closedCallback = 0;
        // A rewarded interstitial raises the ordinary interstitial events, and its callback runs
        // on close. Counting the calls would also catch a second one. The close event still
        // carries the placement, although the property is empty afterwards.
        _w.Manager.ShowRewardedInterstitial(ADPlacements.SETTINGS_CLOSE, () => closedCallback++);
        _w.Fake.RaiseInterstitialShown();
        Assert.True(_w.Manager.IsInterstitialShowing);
        _w.Fake.RaiseInterstitialClosed();

        Assert.Equal(1, closedCallback);
        Assert.Equal(new[] { "try interstitial Interstitial_setting_close", "show interstitial Interstitial_setting_close", "close interstitial Interstitial_setting_close" }, _w.Events);
        Assert.Equal(string.Empty, _w.Manager.InterstitialPlacement);
        Assert.False(_w.Manager.IsInterstitialShowing);
    }

    [Fact]
    public void An_interstitial_refused_by_the_adapter_reports_the_placement_and_reason()
    {
        _w.SetLevel(3);
        _w.At(2);
        _w.Network.IsReachable = false;
        _w.Fake.RaiseInterstitialShowFailed();
        _w.Events.Clear();

        // No ad was made ready and the network is off, so the request ends in the failure event
        // alone, without the try event that a failed rewarded request raises.
        _w.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.Equal(new[] { "interstitial failed Interstitial_restart NoInternet" }, _w.Events);
    }
}
