/*
 * Drives the local ad mediator through a fake ad service whose callbacks each test raises by hand.
 * Requests go in through the manager or the mediator, and results are read from the fake's call
 * list, the world's event texts and the unit records. xUnit builds a new instance for each case,
 * so every case starts with its own AdsWorld and Dispose ends it. AdvertisingManager's events are
 * static, which is why the class sits in the statics collection: tests in one collection don't run
 * in parallel.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Services.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The working adapter's unit states, latency and reward hand-over, on a service the test drives.</summary>
[Collection(StaticsCollection.Name)]
public sealed class MediatorTests : IDisposable
{
    private readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AdsUnitInfo Interstitial => _w.Mediator.GetAdUnit(LocalAdMediator.INTERSTITIAL_UNIT_ID);

    [Fact]
    public void Start_up_loads_an_interstitial_and_reports_its_latency_when_ready()
    {
        // Building the AdsWorld is enough to initialise the service and ask for one interstitial;
        // no test step comes before this check.
        Assert.Equal(new[] { "init", "load" }, _w.Fake.Calls);
        Assert.Equal(AdsUnitStatus.Requesting, Interstitial.Status);

        // The clock must move before the ready callback, because the reported latency is taken
        // when that callback arrives.
        _w.At(2.5);
        _w.Fake.RaiseInterstitialReady();

        Assert.Equal(AdsUnitStatus.Ready, Interstitial.Status);
        Assert.Equal(new[] { "interstitial prepared 2.5" }, _w.Events);
    }

    [Fact]
    public void A_show_request_during_a_load_starts_no_second_load_and_reports_no_video()
    {
        _w.SetLevel(5);
        _w.At(1);

        _w.Manager.ShowInterstitial(ADPlacements.RESTART);

        Assert.Equal(new[] { "init", "load" }, _w.Fake.Calls);
        Assert.Equal(new[] { "interstitial failed Interstitial_restart NoVideoAvailable" }, _w.Events);
    }

    [Fact]
    public void After_a_show_failure_the_next_request_with_network_starts_a_load()
    {
        _w.SetLevel(5);
        _w.At(1);
        // Raised without a show before it: the callback alone puts the unit back to None, and from
        // there a request may load again.
        _w.Fake.RaiseInterstitialShowFailed();
        Assert.Equal(AdsUnitStatus.None, Interstitial.Status);

        _w.Manager.ShowInterstitial(ADPlacements.RESTART);

        // The third call comes from the request itself. That request still fails with
        // NoVideoAvailable, since its load has only begun.
        Assert.Equal(new[] { "init", "load", "load" }, _w.Fake.Calls);
        Assert.Equal(AdsUnitStatus.Requesting, Interstitial.Status);
        Assert.Equal(new[] { "interstitial failed Interstitial_restart NoVideoAvailable" }, _w.Events);
    }

    /// <summary>
    /// In "closed,granted" the close completes with false and the late grant completes again with
    /// true, so a caller can be called twice but gets true only once. Repeated grants add nothing.
    /// </summary>
    [Theory]
    [InlineData("granted,closed", "true")]
    [InlineData("closed", "false")]
    [InlineData("closed,granted", "false,true")]
    [InlineData("granted,granted,closed", "true")]
    [InlineData("closed,granted,granted", "false,true")]
    public void A_reward_is_paid_once_and_never_lost_whatever_the_order_of_grant_and_close(string order, string completions)
    {
        _w.Fake.RaiseRewardedAvailability(true);
        var results = new List<string>();
        // Stores how many completions had arrived at each close event. A single entry also shows
        // that a late or repeated grant raises no second close.
        var closedAfterCompletion = new List<int>();
        AdvertisingManager.OnCloseRewarded += _ => closedAfterCompletion.Add(results.Count);
        _w.Manager.ShowRewarded(ADPlacements.RESULT, watched => results.Add(watched ? "true" : "false"));
        _w.Fake.RaiseRewardedOpened();

        foreach (var step in order.Split(','))
        {
            if (step == "granted")
            {
                _w.Fake.RaiseRewardGranted();
            }
            else
            {
                _w.Fake.RaiseRewardedClosed();
            }
        }

        Assert.Equal(completions, string.Join(",", results));
        // The completion comes before the close event.
        Assert.Equal(new[] { 1 }, closedAfterCompletion);
    }

    [Fact]
    public void A_unit_id_maps_to_one_record()
    {
        var first = _w.Mediator.GetAdUnit("x");
        // Counted after the first lookup, so that a record made for "x" is already included.
        var count = _w.Mediator.AdsUnits.Count;

        Assert.Same(first, _w.Mediator.GetAdUnit("x"));
        Assert.Equal(count, _w.Mediator.AdsUnits.Count);
    }

    [Fact]
    public void An_impression_becomes_impression_data_with_or_without_revenue()
    {
        var data = new List<ImpressionData>();
        _w.Mediator.OnImpressionDataRecieved += data.Add;

        _w.Fake.RaiseImpression(new AdImpressionRecord("interstitial", "net", 0.5));
        _w.Fake.RaiseImpression(new AdImpressionRecord("rewarded_video", "net", null));
        _w.Fake.RaiseImpression(null);

        // Three impressions are raised and two arrive, so the null one is dropped. The two types
        // order their values differently: format, network, revenue in the record, and revenue,
        // network, format in the data.
        Assert.Equal(new[] { new ImpressionData(0.5, "net", "interstitial"), new ImpressionData(null, "net", "rewarded_video") }, data);
    }
}
