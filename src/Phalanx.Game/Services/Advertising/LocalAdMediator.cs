/*
 * Bridges an advertising service and the game: show calls go down to the service, and its
 * callbacks come back as mediator events. Activation picks the serving adapter, builds the local
 * service if none was given, attaches the handlers and, the first time only, initialises the
 * service and requests an interstitial. From then on the handlers move each unit's record between
 * None, Requesting and Ready, and the show methods decide from that status alone whether to show
 * or to report a failure. A rewarded completion is parked in fields between request, grant and
 * close, because the grant can arrive on either side of the close.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Services.Platform;

namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// The working adapter: keeps one load state per unit, measures load latency, turns the service's
/// callbacks into <see cref="IAdMediator"/> events and tells a failure for lack of network from one for
/// lack of a loaded advertisement. It runs on the local simulated service unless another
/// <see cref="IAdService"/> was given.
/// </summary>
public sealed class LocalAdMediator : Component, IAdMediator
{
    public const string INTERSTITIAL_UNIT_ID = "interstitial_id";
    public const string REWARDED_UNIT_ID = "rewarded_id";

    [Tunable]
    private string _appKey = "local";

    /// <summary>
    /// May stay null: the local service then gets default settings, and only the machine's own
    /// reachability decides whether the game counts as offline.
    /// </summary>
    [Tunable]
    private AdSettings? _settings;

    [Tunable]
    private Template? _overlayTemplate = null;

    private readonly List<AdsUnitInfo> _adsUnits = new();
    private string _interstitialUnitId = string.Empty;
    private string _rewardedUnitId = string.Empty;
    /// <summary>
    /// Completion of the rewarded video now in progress. Non-null from the request until the close,
    /// which is how a grant tells whether it came before or after the close.
    /// </summary>
    private Action<bool>? _onRewardedShown;
    /// <summary>
    /// Completion that was last called with false, kept so that a late grant can still pay it. The
    /// next rewarded request drops it.
    /// </summary>
    private Action<bool>? _unrewardedClose;
    /// <summary>
    /// Set by a grant that arrives before the close; the close passes it to the completion. Reset
    /// by each new request.
    /// </summary>
    private bool _shouldRecieveReward;
    private IAdService? _service;
    private bool _started;

    public event Action<ImpressionData>? OnImpressionDataRecieved;

    public event Action<RewardedFailedType>? OnRewardedShowFailed;

    public event Action<RewardedFailedType>? OnInterstitialFailed;

    public event Action? OnTryShowInterstitial;

    public event Action? OnShowInterstitial;

    public event Action? OnCloseInterstitial;

    public event Action? OnTryShowRewarded;

    public event Action? OnStartShowRewarded;

    public event Action? OnClosedRewarded;

    public event Action<float>? OnInterstitialPrepared;

    public event Action<float>? OnRewardedPrepared;

    /// <summary>
    /// A missing record gives a null status, which compares unequal to Ready, so the answer is
    /// false until the unit has been created and loaded.
    /// </summary>
    public bool IsInterstitialReady => FindAdUnit(_interstitialUnitId)?.Status == AdsUnitStatus.Ready;

    public bool IsRewardedReady => FindAdUnit(_rewardedUnitId)?.Status == AdsUnitStatus.Ready;

    public bool IsRewardedInterstitialAvailable => IsInterstitialReady;

    public IAdService? Service => _service;

    /// <summary>The local service when this adapter runs on it.</summary>
    public SimulatedAdService? Simulated => _service as SimulatedAdService;

    public IReadOnlyList<AdsUnitInfo> AdsUnits => _adsUnits;

    private double Now => World.Time.RealTimeSinceStartup;

    /// <summary>
    /// Null settings also pass the first test, so only an explicit ForceOffline cuts the check
    /// short; otherwise the machine's network state decides.
    /// </summary>
    private bool IsReachable => _settings is not { ForceOffline: true } && MachineNetworkReachability.For(World).IsReachable;

    /// <summary>Sets the settings and, when given, another service than the local one (tests); call before the object becomes active.</summary>
    public void UseService(IAdService? service, AdSettings? settings = null)
    {
        _service = service;
        // Null settings keep the ones already held, whereas a null service replaces the current
        // one and makes activation build the local service.
        _settings = settings ?? _settings;
    }

    /// <summary>The unit record with this id, created with status <see cref="AdsUnitStatus.None"/> on first use.</summary>
    public AdsUnitInfo GetAdUnit(string unitId)
    {
        if (FindAdUnit(unitId) is { } unit)
        {
            return unit;
        }

        var created = new AdsUnitInfo(unitId);
        _adsUnits.Add(created);
        return created;
    }

    // The readiness getters only look; they never add a record.
    private AdsUnitInfo? FindAdUnit(string unitId)
    {
        foreach (var unit in _adsUnits)
        {
            if (string.Equals(unit.UnitId, unitId, StringComparison.Ordinal))
            {
                return unit;
            }
        }

        return null;
    }

    public void ShowInterstitial()
    {
        if (_service is null)
        {
            return;
        }

        var unit = GetAdUnit(_interstitialUnitId);
        if (unit.Status == AdsUnitStatus.Ready)
        {
            OnTryShowInterstitial?.Invoke();
            _service.ShowInterstitial();
        }
        else if (IsReachable)
        {
            // A load already under way is left alone, since a second request would restart its
            // latency clock. This call still fails: the advertisement is not shown by itself once
            // the load ends.
            if (unit.Status != AdsUnitStatus.Requesting)
            {
                RequestInterstitial(unit);
            }

            OnInterstitialFailed?.Invoke(RewardedFailedType.NoVideoAvailable);
        }
        else
        {
            OnInterstitialFailed?.Invoke(RewardedFailedType.NoInternet);
        }
    }

    public void ShowRewarded(Action<bool> onComplete)
    {
        // The three fields are reset before the service is called, because it may call back before
        // ShowRewarded returns.
        _onRewardedShown = onComplete;
        _unrewardedClose = null;
        _shouldRecieveReward = false;
        var unit = GetAdUnit(_rewardedUnitId);
        if (_service is not null && unit.Status == AdsUnitStatus.Ready)
        {
            _service.ShowRewarded();
        }
        else if (IsReachable)
        {
            if (unit.Status != AdsUnitStatus.Requesting)
            {
                // The service loads rewarded videos itself; only the latency clock starts here.
                unit.Status = AdsUnitStatus.Requesting;
                unit.StartLoadTime = Now;
            }

            // On failure the completion is dropped without being called; the caller hears of it
            // only through the event. It is cleared before the event so that a listener that asks
            // again from its handler keeps its new completion.
            _onRewardedShown = null;
            OnRewardedShowFailed?.Invoke(RewardedFailedType.NoVideoAvailable);
        }
        else
        {
            _onRewardedShown = null;
            OnRewardedShowFailed?.Invoke(RewardedFailedType.NoInternet);
        }

        // Raised for failed requests too, and only after the show call or the failure event, so
        // listeners must not expect it first.
        OnTryShowRewarded?.Invoke();
    }

    public void ShowBanner() => _service?.ShowBanner();

    public void HideBanner() => _service?.HideBanner();

    protected override void OnBecameActive()
    {
        if (!ReferenceEquals(AdvertisingManager.ChooseMediator(SceneObject, _settings), this))
        {
            // Another adapter serves; this one stays idle.
            return;
        }

        if (_service is null)
        {
            var settings = _settings ?? new AdSettings();
            var simulated = new SimulatedAdService(settings, () => World.Time.RealTimeSinceStartup, MachineNetworkReachability.For(World), new GameRandom(World.Random.Seed), World.Log);
            // Without an overlay template the local service runs with no view attached.
            if (_overlayTemplate is not null)
            {
                simulated.AttachView(World.Instantiate(_overlayTemplate, SceneObject).GetComponent<ISimulatedAdView>());
            }

            _service = simulated;
        }

        // Attached before Initialize so that callbacks raised during it are not missed, and ahead
        // of the started check because deactivation detached the handlers and a later activation
        // needs them back.
        Subscribe(true);
        // A later activation stops here: the service is not initialised twice and the unit records
        // keep their status.
        if (_started)
        {
            return;
        }

        _started = true;
        _service.Initialize(_appKey);
        _interstitialUnitId = INTERSTITIAL_UNIT_ID;
        _rewardedUnitId = REWARDED_UNIT_ID;
        RequestInterstitial(GetAdUnit(_interstitialUnitId));
    }

    protected override void OnBecameInactive() => Subscribe(false);

    /// <summary>
    /// Only the local service is driven from the frame update; another service has to advance by
    /// itself.
    /// </summary>
    protected override void OnUpdate() => (_service as SimulatedAdService)?.Update();

    /// <summary>
    /// Both branches must list the same events. A handler missing from the second would stay
    /// attached after deactivation and run twice per callback after the next activation.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (_service is null)
        {
            return;
        }

        if (on)
        {
            _service.InterstitialReady += HandleInterstitialReady;
            _service.InterstitialShown += HandleInterstitialShown;
            _service.InterstitialShowFailed += HandleInterstitialShowFailed;
            _service.InterstitialClosed += HandleInterstitialClosed;
            _service.RewardedAvailabilityChanged += HandleRewardedAvailabilityChanged;
            _service.RewardedOpened += HandleRewardedOpened;
            _service.RewardedClosed += HandleRewardedClosed;
            _service.RewardGranted += HandleRewardGranted;
            _service.ImpressionDataReceived += HandleImpression;
        }
        else
        {
            _service.InterstitialReady -= HandleInterstitialReady;
            _service.InterstitialShown -= HandleInterstitialShown;
            _service.InterstitialShowFailed -= HandleInterstitialShowFailed;
            _service.InterstitialClosed -= HandleInterstitialClosed;
            _service.RewardedAvailabilityChanged -= HandleRewardedAvailabilityChanged;
            _service.RewardedOpened -= HandleRewardedOpened;
            _service.RewardedClosed -= HandleRewardedClosed;
            _service.RewardGranted -= HandleRewardGranted;
            _service.ImpressionDataReceived -= HandleImpression;
        }
    }

    private void RequestInterstitial(AdsUnitInfo unit)
    {
        // Status and clock are set before the load call: if the service reported ready at once,
        // setting them afterwards would overwrite Ready with Requesting.
        unit.Status = AdsUnitStatus.Requesting;
        unit.StartLoadTime = Now;
        _service?.LoadInterstitial();
    }

    private void HandleInterstitialReady()
    {
        var unit = GetAdUnit(_interstitialUnitId);
        unit.Status = AdsUnitStatus.Ready;
        // Subtracted as doubles and narrowed last, which keeps precision in long sessions. A load
        // started at 12.0 and ready at 14.5 reports 2.5 seconds.
        OnInterstitialPrepared?.Invoke((float)(Now - unit.StartLoadTime));
    }

    private void HandleInterstitialShown() => OnShowInterstitial?.Invoke();

    // No reload here: the next show request starts one.
    private void HandleInterstitialShowFailed() => GetAdUnit(_interstitialUnitId).Status = AdsUnitStatus.None;

    private void HandleInterstitialClosed()
    {
        // The next load starts before the event, so a listener that asks for another interstitial
        // while handling the close does not meet the used one's Ready status.
        RequestInterstitial(GetAdUnit(_interstitialUnitId));
        OnCloseInterstitial?.Invoke();
    }

    private void HandleRewardedAvailabilityChanged(bool ready)
    {
        var unit = GetAdUnit(_rewardedUnitId);
        if (ready)
        {
            unit.Status = AdsUnitStatus.Ready;
            OnRewardedPrepared?.Invoke((float)(Now - unit.StartLoadTime));
        }
        else
        {
            // Back to None, so the next rewarded request restarts the latency clock.
            unit.Status = AdsUnitStatus.None;
        }
    }

    private void HandleRewardedOpened() => OnStartShowRewarded?.Invoke();

    // A grant that comes after the close still pays, once: the completion that was told "not earned"
    // is called again with true. A second grant for the same video finds nothing left to pay.
    private void HandleRewardGranted()
    {
        // A pending completion means the video has not closed yet; the grant is only noted and
        // paid at the close.
        if (_onRewardedShown is not null)
        {
            _shouldRecieveReward = true;
            return;
        }

        var late = _unrewardedClose;
        // Cleared before the call, so a repeated grant, even one raised from inside the
        // completion, cannot pay again.
        _unrewardedClose = null;
        late?.Invoke(true);
    }

    private void HandleRewardedClosed()
    {
        // Grant then close calls the completion once with true. Close then grant calls it with
        // false, then with true. The fields are settled before the call because the completion may
        // request another video, whose own state would otherwise be overwritten; a repeated close
        // finds null and calls nothing.
        var completion = _onRewardedShown;
        _onRewardedShown = null;
        _unrewardedClose = completion is not null && !_shouldRecieveReward ? completion : null;
        completion?.Invoke(_shouldRecieveReward);
        var unit = GetAdUnit(_rewardedUnitId);
        // The watched video is used up, so the unit waits for the service to report availability
        // again, with the latency measured from this close.
        unit.Status = AdsUnitStatus.Requesting;
        unit.StartLoadTime = Now;
        OnClosedRewarded?.Invoke();
    }

    private void HandleImpression(AdImpressionRecord? record)
    {
        if (record is null)
        {
            return;
        }

        OnImpressionDataRecieved?.Invoke(new ImpressionData(record.Revenue, record.AdNetwork, record.AdUnit));
    }
}
