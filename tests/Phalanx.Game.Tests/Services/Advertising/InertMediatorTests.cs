/*
 * Checks that the mediator name in the settings picks the adapter the manager uses, and that the
 * inert adapter keeps quiet. Create puts a local and an inert adapter beside the manager on one
 * object, so both are there to choose from. The tests read the choice from manager.Mediator, or
 * run time forward and watch the manager's static events.
 */
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The settings choose the adapter that serves; the inert one never shows or completes anything.</summary>
[Collection(StaticsCollection.Name)]
public sealed class InertMediatorTests : IDisposable
{
    private readonly CoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A name that matches no adapter falls back to the local one, as the third case shows.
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
        var completed = false;

        // The settings load ads in 0.1 s, so 30 s would be ample for a working adapter to have
        // something ready.
        _w.Host.RunSeconds(30);
        manager.ShowRewarded(ADPlacements.RESULT, _ => completed = true);
        manager.ShowRewardedInterstitial(ADPlacements.RESTART, () => completed = true);
        _w.Host.RunSeconds(30);

        Assert.False(completed);
        // Not even the failure or try events come, so a request to the inert adapter goes
        // unanswered.
        Assert.Empty(events);
        Assert.False(manager.IsRewardedInterstitialAvailable);
        Assert.Null(_w.World.FindFirst<LocalAdMediator>()!.Service);
    }

    /// <summary>
    /// The object stays inactive while it is put together and is switched on only after Configure,
    /// so its components start with the settings in place.
    /// </summary>
    private AdvertisingManager Create(string mediator)
    {
        var settings = new AdSettings().Configure(mediator: mediator, interstitialLoadSeconds: 0.1f, rewardedLoadSeconds: 0.1f);
        var obj = _w.World.CreateObject("Advertising");
        obj.SetActive(false);
        obj.AddComponent<LocalAdMediator>().UseService(null, settings);
        obj.AddComponent<InertAdMediator>();
        var manager = obj.AddComponent<AdvertisingManager>();
        manager.Configure(null, null, null, settings);
        obj.SetActive(true);
        return manager;
    }
}
