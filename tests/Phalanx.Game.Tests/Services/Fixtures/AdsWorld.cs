using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Services.Platform;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Fixtures;

/// <summary>
/// An advertising manager with the working adapter on a service the test drives, remote pacing values
/// read from a fake remote service, saved values on a data folder of its own, and every manager event
/// written to <see cref="Events"/> as "name placement [detail]".
/// </summary>
public sealed class AdsWorld : IDisposable
{
    /// <param name="simulated">Settings for the local simulated service; without them the adapter runs on <see cref="Fake"/>.</param>
    public AdsWorld(int startLevel = 3, int afterInterstitial = 30, int afterRewarded = 20, AdSettings? simulated = null)
    {
        GameStatics.ResetAll();
        Saves = new SavesFixture();
        Host = new HeadlessHost(new WorldOptions { Clock = Saves.Clock, Seed = 7, DataFolder = Saves.DataPath });
        World.Log.AddSink(LogLines);
        World.SetService<INetworkReachability>(Network);
        Phalanx.Game.Core.Persistence.Saves.Initialize(World);
        var remote = new FakeRemoteSettings();
        remote.Values["start_interstitial_level"] = startLevel;
        remote.Values["after_interstitial_cooldown"] = afterInterstitial;
        remote.Values["after_rewarded_cooldown"] = afterRewarded;
        var start = new RemoteConfigInt("start_interstitial_level", 3);
        var afterI = new RemoteConfigInt("after_interstitial_cooldown", 30);
        var afterR = new RemoteConfigInt("after_rewarded_cooldown", 30);
        foreach (var value in new[] { start, afterI, afterR })
        {
            value.Initialize(true, remote, World.Log);
        }

        var obj = World.CreateObject("Advertising");
        obj.SetActive(false);
        Mediator = obj.AddComponent<LocalAdMediator>();
        Mediator.UseService(simulated is null ? Fake : null, simulated);
        Manager = obj.AddComponent<AdvertisingManager>();
        Manager.Configure(start, afterI, afterR, simulated);
        obj.SetActive(true);
        Subscribe();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavesFixture Saves { get; }

    public FakeAdService Fake { get; } = new();

    /// <summary>The local service, when the world runs on it.</summary>
    public SimulatedAdService? Simulated => Mediator.Simulated;

    public FakeReachability Network { get; } = new();

    public LocalAdMediator Mediator { get; }

    public AdvertisingManager Manager { get; }

    public MemoryLogSink LogLines { get; } = new();

    public List<string> Events { get; } = new();

    /// <summary>Seconds on the real-time clock since the world started.</summary>
    public double Now => World.Time.RealTimeSinceStartup;

    /// <summary>Moves the real-time clock to an absolute time since start (no frame runs).</summary>
    public void At(double seconds) => Saves.Clock.Advance(seconds - Now);

    public void SetLevel(int level) => Phalanx.Game.Core.Persistence.Saves.CurrentLevel.Value = level;

    /// <summary>The fake service finishes loading both units.</summary>
    public void LoadBoth()
    {
        Fake.RaiseInterstitialReady();
        Fake.RaiseRewardedAvailability(true);
    }

    /// <summary>Shows and closes one interstitial through the fake service (the manager must allow it).</summary>
    public void PlayInterstitial(string placement)
    {
        Fake.RaiseInterstitialReady();
        Manager.ShowInterstitial(placement);
        Fake.RaiseInterstitialShown();
        Fake.RaiseInterstitialClosed();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        Saves.Dispose();
    }

    private void Subscribe()
    {
        AdvertisingManager.OnImpressionDataRecieved += (p, d) => Events.Add($"impression {p} {d.AdUnitFormat}");
        AdvertisingManager.OnRewardedShowFailed += (p, t) => Events.Add($"rewarded failed {p} {t}");
        AdvertisingManager.OnInterstitialFailed += (p, t) => Events.Add($"interstitial failed {p} {t}");
        AdvertisingManager.OnTryShowInterstitial += p => Events.Add($"try interstitial {p}");
        AdvertisingManager.OnShowInterstitial += p => Events.Add($"show interstitial {p}");
        AdvertisingManager.OnCloseInterstitial += p => Events.Add($"close interstitial {p}");
        AdvertisingManager.OnTryShowRewarded += p => Events.Add($"try rewarded {p}");
        AdvertisingManager.OnStartShowRewarded += p => Events.Add($"start rewarded {p}");
        AdvertisingManager.OnCloseRewarded += p => Events.Add($"close rewarded {p}");
        AdvertisingManager.OnInterstitialPrepared += l => Events.Add($"interstitial prepared {l:0.##}");
        AdvertisingManager.OnRewardedPrepared += l => Events.Add($"rewarded prepared {l:0.##}");
    }
}
