/*
 * Plays ads and events through AnalyticsWorld and then calls its Restart, which destroys the
 * analytics object, flushes the preferences, reads them back from disk and builds a new controller
 * on the same database file. What the assertions find afterwards has therefore come through
 * storage and not through objects left in memory. The saved values are static, which is why the
 * class belongs to the statics collection.
 */
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>What analytics keeps across runs: the counters, the revenue, the database and the sampled decision.</summary>
[Collection(StaticsCollection.Name)]
public sealed class AnalyticsRestartTests
{
    [Fact]
    public void Counters_revenue_and_rows_survive_a_restart_and_go_on_from_there()
    {
        using var w = new AnalyticsWorld();
        w.Ads.At(1);
        w.Ads.PlayInterstitial(ADPlacements.RESTART);
        w.Ads.Fake.RaiseRewardedAvailability(true);
        w.Ads.Manager.ShowRewarded(ADPlacements.RESULT, _ => { });
        w.Ads.Fake.RaiseRewardedOpened();
        w.Ads.Fake.RaiseImpression(new Phalanx.Game.Services.Advertising.Local.AdImpressionRecord("rewarded_video", "net", 0.25));
        w.Ads.Fake.RaiseRewardedClosed();
        // Counted before the restart, so the later comparison fails both when old platform rows
        // are lost and when starting up again writes extra ones.
        var rowsBefore = w.Events(AnalyticsSink.PLATFORM).Count;

        w.Restart();

        Assert.Equal(1, Saves.InterstitialShowCount.Value);
        Assert.Equal(1, Saves.InterstitialTotalCount.Value);
        Assert.Equal(1, Saves.RewardedShowCount.Value);
        Assert.Equal(1, Saves.RewardedTotalCount.Value);
        Assert.Equal(0.25, Saves.AdRevenue.Value, 6);
        Assert.Equal(rowsBefore, w.Events(AnalyticsSink.PLATFORM).Count);

        w.Ads.At(2);
        w.Ads.PlayInterstitial(ADPlacements.RESTART);

        // The count of 2 is one show from the first run plus one from this run; a counter that
        // began afresh would report 1. Events come in id order, so Last picks the newest show.
        Assert.EndsWith("{\"count\":2,\"placement\":\"Interstitial_restart\",\"result\":\"success\"}", w.Events(AnalyticsSink.PLATFORM).Last(e => e.StartsWith("Interstitial_show", StringComparison.Ordinal)));
        var ids = w.Query("SELECT id FROM events ORDER BY id", r => r.GetInt64(0));
        Assert.Equal(ids.Distinct().Count(), ids.Count);
    }

    /// <summary>
    /// In the first case the installation is sampled out and stores 0, and a later remote value of
    /// true does not bring product rows. In the second it stores 1 and keeps its product rows
    /// although the remote value has become false.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 0, false)]
    [InlineData(true, true, false, 1, true)]
    public void Product_analytics_is_sampled_once_per_installation(bool master, bool firstSample, bool laterSample, int stored, bool productRowsLater)
    {
        using var w = new AnalyticsWorld(master, firstSample);
        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(stored, Saves.Store.GetInt(AmplitudeController.PREFS_KEY, -1));

        w.Restart(master: true, available: laterSample);
        w.Controller.SendEvent("probe");

        Assert.Equal(stored, Saves.Store.GetInt(AmplitudeController.PREFS_KEY, -1));
        Assert.Equal(productRowsLater, w.Events(AnalyticsSink.PRODUCT).Contains("probe"));
        Assert.Contains("probe", w.Events(AnalyticsSink.PLATFORM));
        Assert.Contains("probe", w.Events(AnalyticsSink.MARKETING));
    }

    [Fact]
    public void With_the_master_switch_off_nothing_is_sampled_and_properties_and_revenue_are_dropped()
    {
        using var w = new AnalyticsWorld(master: false, available: true);
        w.Controller.SetUserProperty(GameAnalytics.UserProperties.LEVEL_COUNT, 3);
        w.Controller.LogRevenue("ADs", 1);
        w.Controller.SendEvent("probe");

        // The key itself must be absent: a stored 0 would already be a sampling decision.
        Assert.False(Saves.Store.HasKey(AmplitudeController.PREFS_KEY));
        Assert.False(w.Amplitude.IsStarted);
        Assert.Empty(w.UserProperties());
        Assert.Empty(w.Revenue());
        Assert.Empty(w.Events(AnalyticsSink.PRODUCT));
        Assert.Equal(new[] { "probe" }, w.Events(AnalyticsSink.PLATFORM));
    }
}
