/*
 * Runs the simulated ad service inside a stepped host, so loads and countdowns pass in simulated
 * seconds. Each test calls Start to build a world with short, known timings, advances the host,
 * and then makes requests through the manager. Results are read from the mediator's readiness, the
 * world's event texts and the simulated service itself. The world is kept in a field, so that
 * Dispose can release it after the test.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The local simulated service played in frames: latency, fill, countdowns, revenue and going offline.</summary>
[Collection(StaticsCollection.Name)]
public sealed class SimulatedAdServiceTests : IDisposable
{
    private AdsWorld? _w;

    /// <summary>
    /// The field is null until Start has run, so a test that fails before then still disposes
    /// cleanly.
    /// </summary>
    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// The timings here are the numbers the tests count on: loads take 1 s and 2 s, an interstitial
    /// may close after 3 s, and a rewarded video lasts 5 s. Changing one means changing the waits
    /// in the tests.
    /// </summary>
    private AdsWorld Start(float fillRate = 1f, bool forceOffline = false, bool reportRevenue = true)
    {
        _w = new AdsWorld(startLevel: 1, simulated: new AdSettings().Configure(
            interstitialLoadSeconds: 1f, rewardedLoadSeconds: 2f, fillRate: fillRate, retryLoadSeconds: 3f,
            interstitialRevenue: 0.25, rewardedRevenue: 0.5, reportRevenue: reportRevenue,
            interstitialCloseAfter: 3f, rewardedDuration: 5f, forceOffline: forceOffline));
        return _w;
    }

    [Fact]
    public void Units_become_ready_after_their_latency_and_report_it()
    {
        var w = Start();
        var latencies = new List<float>();
        AdvertisingManager.OnInterstitialPrepared += latencies.Add;
        AdvertisingManager.OnRewardedPrepared += latencies.Add;

        w.Host.RunSeconds(0.9f);
        Assert.False(w.Mediator.IsInterstitialReady);
        // Brings the total to 2.1 s, just past the slower load of 2 s.
        w.Host.RunSeconds(1.2f);

        Assert.True(w.Mediator.IsInterstitialReady);
        Assert.True(w.Mediator.IsRewardedReady);
        // Cuts off the latency after the last space, since it depends on frame length; the values
        // are checked separately with a tolerance.
        Assert.Equal(new[] { "interstitial prepared", "rewarded prepared" }, w.Events.Select(e => e[..e.LastIndexOf(' ')]));

        // Within a frame of the settings' latency.
        Assert.Equal(1f, latencies[0], 0.02f);
        Assert.Equal(2f, latencies[1], 0.02f);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_then_loads_the_next()
    {
        var w = Start();
        // Long enough for both loads, the slower of which takes 2 s.
        w.Host.RunSeconds(2.5f);
        w.Events.Clear();

        w.Manager.ShowInterstitial(ADPlacements.RESTART);
        Assert.Equal(SimulatedAdKind.Interstitial, w.Simulated!.Showing);
        w.Host.RunSeconds(2.9f);
        // Refused at 2.9 s, before the 3 s countdown ends; the extra 0.2 s brings it to 3.1 s,
        // when the same request succeeds.
        Assert.False(w.Simulated.RequestClose());
        w.Host.RunSeconds(0.2f);
        Assert.True(w.Simulated.RequestClose());

        Assert.Equal(new[] { "try interstitial Interstitial_restart", "show interstitial Interstitial_restart", "impression Interstitial_restart interstitial", "close interstitial Interstitial_restart" }, w.Events);
        Assert.Equal(AdsUnitStatus.Requesting, w.Mediator.GetAdUnit(LocalAdMediator.INTERSTITIAL_UNIT_ID).Status);
    }

    /// <summary>
    /// The two rows sit on either side of the 5 s duration. Unlike an interstitial, a rewarded
    /// video accepts the close request in both, and the early one completes with false.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void A_rewarded_video_pays_only_when_its_countdown_has_run_out(float watchedSeconds, bool paid)
    {
        var w = Start();
        w.Host.RunSeconds(2.5f);
        var results = new List<bool>();

        w.Manager.ShowRewarded(ADPlacements.RESULT, results.Add);
        w.Host.RunSeconds(watchedSeconds);
        Assert.True(w.Simulated!.RequestClose());

        Assert.Equal(new[] { paid }, results);
    }

    [Fact]
    public void With_no_fill_nothing_becomes_ready_and_requests_report_no_video()
    {
        var w = Start(fillRate: 0f);
        // With a 1 s load and a 3 s retry, 20 s leaves time for repeated attempts, so a later load
        // that filled would show up.
        w.Host.RunSeconds(20f);

        // The callback throws, so the test also shows that a request without a video runs no
        // completion during the call.
        w.Manager.ShowRewarded(ADPlacements.RESULT, _ => throw new InvalidOperationException("no video was shown"));

        Assert.False(w.Mediator.IsInterstitialReady);
        Assert.Contains("rewarded failed get_x3_coins NoVideoAvailable", w.Events);
    }

    [Fact]
    public void Forced_offline_loads_wait_and_requests_report_no_internet()
    {
        var w = Start(forceOffline: true);
        w.Host.RunSeconds(20f);

        w.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });
        w.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.False(w.Mediator.IsRewardedReady);
        // The order is part of the check: offline, a rewarded request reports its failure and then
        // the try, while an interstitial reports the failure alone.
        Assert.Equal(new[] { "rewarded failed get_x3_coins NoInternet", "try rewarded get_x3_coins", "interstitial failed Interstitial_restart NoInternet" }, w.Events);
    }

    [Theory]
    [InlineData(true, 0.5)]
    [InlineData(false, null)]
    public void Impressions_carry_the_settings_revenue_network_and_format(bool reportRevenue, double? revenue)
    {
        var w = Start(reportRevenue: reportRevenue);
        var data = new List<ImpressionData>();
        w.Mediator.OnImpressionDataRecieved += data.Add;
        w.Host.RunSeconds(2.5f);

        w.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });

        // No frame is run after the show, so the impression comes with the show itself. A null
        // revenue still yields an impression.
        Assert.Equal(new[] { new ImpressionData(revenue, "local", SimulatedAdService.REWARDED_FORMAT) }, data);
    }

    [Fact]
    public void The_same_seed_fills_the_same_loads()
    {
        string Run()
        {
            // The previous run's world is disposed before the next one starts, so that two worlds
            // never listen to the static events together. Dispose then releases only the last one.
            _w?.Dispose();
            var w = Start(fillRate: 0.5f);
            w.Host.RunSeconds(60f);
            return string.Join(";", w.Events);
        }

        var first = Run();
        // Guards the comparison below: two runs in which nothing loaded would also be equal.
        Assert.Contains("prepared", first);
        Assert.Equal(first, Run());
    }
}
