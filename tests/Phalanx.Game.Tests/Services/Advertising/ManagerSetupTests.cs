/*
 * Tests the manager as it stands after setup: which adapter the settings name, the silence of the
 * inert one, and a cool down whose remote value has not been read. Create assembles both adapters
 * and the manager on an inactive object, hands over the settings and an optional cool down, then
 * activates it. Time runs on the world's host, and the cool down test closes a simulated ad
 * through the local adapter's service.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The manager as set up: the adapter the settings choose (the inert one never shows or completes anything) and values not read yet.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ManagerSetupTests : IDisposable
{
    private readonly CoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The last case pairs an unknown name with the local adapter, which serves as the fallback.
    /// </summary>
    [Theory]
    [InlineData("InertAdMediator", typeof(InertAdMediator))]
    [InlineData("LocalAdMediator", typeof(LocalAdMediator))]
    [InlineData("NoSuchMediator", typeof(LocalAdMediator))]
    public void The_settings_name_the_adapter_beside_the_manager(string name, Type expected)
    {
        var manager = Create(name);

        Assert.IsType(expected, manager.Mediator);

        // The chosen working adapter runs its service; a working adapter that was not chosen stays idle.
        Assert.Equal(expected == typeof(LocalAdMediator), _w.World.FindFirst<LocalAdMediator>()!.Service is not null);
    }

    [Fact]
    public void With_the_inert_adapter_nothing_loads_shows_or_completes_and_no_event_is_raised()
    {
        var manager = Create(nameof(InertAdMediator));
        var events = new List<string>();
        AdvertisingManager.OnRewardedShowFailed += (p, _) => events.Add(p);
        AdvertisingManager.OnTryShowRewarded += events.Add;
        AdvertisingManager.OnInterstitialPrepared += _ => events.Add("prepared");
        // Both callbacks set this one flag, so a completion of either kind of ad would fail the
        // test.
        var completed = false;

        _w.Host.RunSeconds(30);
        manager.ShowRewarded(ADPlacements.RESULT, _ => completed = true);
        manager.ShowRewardedInterstitial(ADPlacements.RESTART, () => completed = true);
        _w.Host.RunSeconds(30);

        Assert.False(completed);
        Assert.Empty(events);
        Assert.False(manager.IsRewardedInterstitialAvailable);
        Assert.Null(_w.World.FindFirst<LocalAdMediator>()!.Service);
    }

    [Fact]
    public void A_cool_down_read_before_remote_configuration_ran_uses_its_default_instead_of_failing()
    {
        // The value is built with a default of 30 and nothing reads the remote configuration here,
        // so the cool down has only that default to go by.
        var manager = Create(nameof(LocalAdMediator), new Phalanx.Game.Core.Remote.RemoteConfigInt("after_interstitial_cooldown", 30));
        var simulated = _w.World.FindFirst<LocalAdMediator>()!.Simulated!;
        _w.Host.RunSeconds(1);

        // The start level is not read either, so pacing refuses; a rewarded interstitial skips pacing.
        manager.ShowRewardedInterstitial(ADPlacements.RESTART, () => { });
        _w.Host.RunSeconds(3.5f);
        // The time is read just before the close with no step between, so it equals the moment the
        // cool down starts. The close must be accepted, or no cool down would begin.
        var closedAt = _w.World.Time.RealTimeSinceStartup;
        Assert.True(simulated.RequestClose());

        Assert.Equal(closedAt + 30, manager.NextAvailableInterstitialTime, 3);
    }

    /// <summary>
    /// Without a cool down argument the manager gets null for its pacing values. The object is
    /// activated last, after Configure, so the adapters and the manager do not start half set up.
    /// </summary>
    private AdvertisingManager Create(string mediator, Phalanx.Game.Core.Remote.RemoteConfigInt? afterInterstitial = null)
    {
        var settings = new AdSettings().Configure(mediator: mediator, interstitialLoadSeconds: 0.1f, rewardedLoadSeconds: 0.1f);
        var obj = _w.World.CreateObject("Advertising");
        obj.SetActive(false);
        obj.AddComponent<LocalAdMediator>().UseService(null, settings);
        obj.AddComponent<InertAdMediator>();
        var manager = obj.AddComponent<AdvertisingManager>();
        manager.Configure(null, afterInterstitial, null, settings);
        obj.SetActive(true);
        return manager;
    }
}
