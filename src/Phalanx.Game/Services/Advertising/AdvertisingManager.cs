using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// The game's one entry point for advertisements. Screens ask for a rewarded video or a paced
/// interstitial and name the occasion by an <see cref="ADPlacements"/> text; the manager paces
/// interstitials (a starting level and cool-downs after every interstitial and every rewarded video that
/// paid), tracks what is on screen and turns the adapter's events into class-wide events that carry the
/// placement. Pacing is not persisted: it starts afresh with every run.
/// </summary>
public sealed class AdvertisingManager : SingletonComponent<AdvertisingManager>, IRewardedAds
{
    [Tunable]
    private RemoteConfigInt? _startInterstitialLevel;

    [Tunable]
    private RemoteConfigInt? _afterInterstitialCooldown;

    [Tunable]
    private RemoteConfigInt? _afterRewardedCooldown;

    // Read by remote configuration with the others; no operation of the game acts on them yet.
    [Tunable]
    private RemoteConfigInt? _backgroundDelayBeforeInterstitial = null;

    [Tunable]
    private RemoteConfigInt? _inactivityDelayBeforeInterstitial = null;

    [Tunable]
    private RemoteConfigBool? _isBackgroundInterstitial = null;

    [Tunable]
    private RemoteConfigBool? _isInactivityInterstitial = null;

    [Tunable]
    private AdSettings? _settings;

    private Action? _onRewardedInterstitialCallback;
    private string _interstitialPlacement = string.Empty;
    private string _rewardedPlacement = string.Empty;
    private double _nextAvailableInterstitialTime;
    private bool _isInterstitialShowing;
    private bool _isRewardedShowing;
    private IAdMediator? _mediator;

    static AdvertisingManager() => StaticResets.Register(ResetEvents);

    /// <summary>A paid impression: placement (rewarded first, else interstitial, else empty) and its data.</summary>
    public static event Action<string, ImpressionData>? OnImpressionDataRecieved;

    /// <summary>A rewarded video was requested but could not be shown.</summary>
    public static event Action<string, RewardedFailedType>? OnRewardedShowFailed;

    /// <summary>The adapter was asked for an interstitial but had none.</summary>
    public static event Action<string, RewardedFailedType>? OnInterstitialFailed;

    public static event Action<string>? OnTryShowInterstitial;

    public static event Action<string>? OnShowInterstitial;

    public static event Action<string>? OnCloseInterstitial;

    /// <summary>A rewarded video was requested (raised after the show call or after the failure report).</summary>
    public static event Action<string>? OnTryShowRewarded;

    public static event Action<string>? OnStartShowRewarded;

    public static event Action<string>? OnCloseRewarded;

    /// <summary>An interstitial finished loading, with the seconds the load took.</summary>
    public static event Action<float>? OnInterstitialPrepared;

    /// <summary>A rewarded video finished loading, with the seconds the load took.</summary>
    public static event Action<float>? OnRewardedPrepared;

    /// <summary>The pacing test: nothing on screen, the cool-down over, and the campaign at the start level.</summary>
    public bool IsInterstitialAvailable =>
        !_isRewardedShowing
        && !_isInterstitialShowing
        && _nextAvailableInterstitialTime < Now
        && _startInterstitialLevel?.Value is { } startLevel
        && Saves.CurrentLevel.Value >= startLevel;

    public bool IsRewardedInterstitialAvailable => _mediator?.IsInterstitialReady ?? false;

    public bool IsInterstitialShowing => _isInterstitialShowing;

    public bool IsRewardedShowing => _isRewardedShowing;

    public string InterstitialPlacement => _interstitialPlacement;

    public string RewardedPlacement => _rewardedPlacement;

    /// <summary>Real-time clock seconds before which no interstitial is shown.</summary>
    public double NextAvailableInterstitialTime => _nextAvailableInterstitialTime;

    public IAdMediator? Mediator => _mediator;

    public RemoteConfigInt? StartInterstitialLevel => _startInterstitialLevel;

    public RemoteConfigInt? AfterInterstitialCooldown => _afterInterstitialCooldown;

    public RemoteConfigInt? AfterRewardedCooldown => _afterRewardedCooldown;

    public RemoteConfigInt? BackgroundDelayBeforeInterstitial => _backgroundDelayBeforeInterstitial;

    public RemoteConfigInt? InactivityDelayBeforeInterstitial => _inactivityDelayBeforeInterstitial;

    public RemoteConfigBool? IsBackgroundInterstitial => _isBackgroundInterstitial;

    public RemoteConfigBool? IsInactivityInterstitial => _isInactivityInterstitial;

    public AdSettings? Settings => _settings;

    private double Now => World.Time.RealTimeSinceStartup;

    /// <summary>Sets the designer values from code (tests, tools).</summary>
    public void Configure(RemoteConfigInt? startInterstitialLevel, RemoteConfigInt? afterInterstitialCooldown, RemoteConfigInt? afterRewardedCooldown, AdSettings? settings = null)
    {
        _startInterstitialLevel = startInterstitialLevel;
        _afterInterstitialCooldown = afterInterstitialCooldown;
        _afterRewardedCooldown = afterRewardedCooldown;
        _settings = settings ?? _settings;
    }

    /// <summary>Raises the rewarded failure as a failed request would (the adapters' path, and tests of its listeners).</summary>
    internal static void RaiseRewardedShowFailed(string placement, RewardedFailedType type) => OnRewardedShowFailed?.Invoke(placement, type);

    /// <summary>
    /// Requests a rewarded video; no pacing applies. <paramref name="onComplete"/> gets true when the reward
    /// was earned and false when the video was closed early; it is not called when nothing could be shown
    /// (the failure event fires instead). A reward the service grants after the close still arrives, as a
    /// later true.
    /// </summary>
    public void ShowRewarded(string placement, Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _rewardedPlacement = placement;
        if (_mediator is null)
        {
            World.Log.Warning($"AdvertisingManager: no ad adapter serves; rewarded '{placement}' fails.");
            OnRewardedShowFailed?.Invoke(placement, RewardedFailedType.NoVideoAvailable);
            OnTryShowRewarded?.Invoke(placement);
            return;
        }

        _mediator.ShowRewarded(watched =>
        {
            // The caller's completion first, then the manager's cool-down.
            onComplete(watched);
            if (watched)
            {
                _nextAvailableInterstitialTime = Now + Cooldown(_afterRewardedCooldown);
            }
        });
    }

    /// <summary>Requests a paced interstitial; does nothing, and raises nothing, when pacing does not allow one.</summary>
    public void ShowInterstitial(string placement)
    {
        _interstitialPlacement = placement;
        if (IsInterstitialAvailable)
        {
            _mediator?.ShowInterstitial();
        }
    }

    /// <summary>Shows an interstitial without pacing when one is ready and calls back when it closes; otherwise nothing.</summary>
    public void ShowRewardedInterstitial(string placement, Action onComplete)
    {
        if (_mediator is { IsInterstitialReady: true } mediator)
        {
            _onRewardedInterstitialCallback = onComplete;
            _interstitialPlacement = placement;
            mediator.ShowInterstitial();
        }
    }

    /// <summary>The game shows no banners.</summary>
    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    internal static void ResetEvents()
    {
        OnImpressionDataRecieved = null;
        OnRewardedShowFailed = null;
        OnInterstitialFailed = null;
        OnTryShowInterstitial = null;
        OnShowInterstitial = null;
        OnCloseInterstitial = null;
        OnTryShowRewarded = null;
        OnStartShowRewarded = null;
        OnCloseRewarded = null;
        OnInterstitialPrepared = null;
        OnRewardedPrepared = null;
    }

    protected override void OnBecameActive()
    {
        _mediator = ChooseMediator(SceneObject, _settings);
        if (_mediator is null)
        {
            return;
        }

        _mediator.OnImpressionDataRecieved += HandleImpression;
        _mediator.OnRewardedShowFailed += HandleRewardedShowFailed;
        _mediator.OnInterstitialFailed += HandleInterstitialFailed;
        _mediator.OnTryShowInterstitial += HandleTryShowInterstitial;
        _mediator.OnShowInterstitial += HandleShowInterstitial;
        _mediator.OnCloseInterstitial += HandleCloseInterstitial;
        _mediator.OnTryShowRewarded += HandleTryShowRewarded;
        _mediator.OnStartShowRewarded += HandleStartShowRewarded;
        _mediator.OnClosedRewarded += HandleClosedRewarded;
        _mediator.OnInterstitialPrepared += HandleInterstitialPrepared;
        _mediator.OnRewardedPrepared += HandleRewardedPrepared;
    }

    protected override void OnBecameInactive()
    {
        if (_mediator is null)
        {
            return;
        }

        _mediator.OnImpressionDataRecieved -= HandleImpression;
        _mediator.OnRewardedShowFailed -= HandleRewardedShowFailed;
        _mediator.OnInterstitialFailed -= HandleInterstitialFailed;
        _mediator.OnTryShowInterstitial -= HandleTryShowInterstitial;
        _mediator.OnShowInterstitial -= HandleShowInterstitial;
        _mediator.OnCloseInterstitial -= HandleCloseInterstitial;
        _mediator.OnTryShowRewarded -= HandleTryShowRewarded;
        _mediator.OnStartShowRewarded -= HandleStartShowRewarded;
        _mediator.OnClosedRewarded -= HandleClosedRewarded;
        _mediator.OnInterstitialPrepared -= HandleInterstitialPrepared;
        _mediator.OnRewardedPrepared -= HandleRewardedPrepared;
    }

    // A cool-down read before remote configuration set it falls back to the asset's default instead of failing.
    private static double Cooldown(RemoteConfigInt? value) =>
        value?.Value ?? (value?.DefaultValue is int fallback ? fallback : 0);

    /// <summary>The adapter on the object that the settings name, else the first one (the adapters use the same choice to stay idle).</summary>
    internal static IAdMediator? ChooseMediator(SceneObject obj, AdSettings? settings)
    {
        var mediators = obj.GetComponents<IAdMediator>();
        var wanted = settings?.Mediator;
        foreach (var mediator in mediators)
        {
            if (string.Equals(mediator.GetType().Name, wanted, StringComparison.Ordinal))
            {
                return mediator;
            }
        }

        return mediators.Count > 0 ? mediators[0] : null;
    }

    private void HandleTryShowInterstitial() => OnTryShowInterstitial?.Invoke(_interstitialPlacement);

    private void HandleShowInterstitial()
    {
        _isInterstitialShowing = true;
        OnShowInterstitial?.Invoke(_interstitialPlacement);
    }

    private void HandleCloseInterstitial()
    {
        _nextAvailableInterstitialTime = Now + Cooldown(_afterInterstitialCooldown);
        var callback = _onRewardedInterstitialCallback;
        _onRewardedInterstitialCallback = null;
        callback?.Invoke();
        OnCloseInterstitial?.Invoke(_interstitialPlacement);
        _isInterstitialShowing = false;
        _interstitialPlacement = string.Empty;
    }

    private void HandleInterstitialFailed(RewardedFailedType type) => OnInterstitialFailed?.Invoke(_interstitialPlacement, type);

    private void HandleTryShowRewarded() => OnTryShowRewarded?.Invoke(_rewardedPlacement);

    private void HandleStartShowRewarded()
    {
        _isRewardedShowing = true;
        OnStartShowRewarded?.Invoke(_rewardedPlacement);
    }

    private void HandleClosedRewarded()
    {
        OnCloseRewarded?.Invoke(_rewardedPlacement);
        _isRewardedShowing = false;
        _rewardedPlacement = string.Empty;
    }

    private void HandleRewardedShowFailed(RewardedFailedType type) => OnRewardedShowFailed?.Invoke(_rewardedPlacement, type);

    private void HandleInterstitialPrepared(float latency) => OnInterstitialPrepared?.Invoke(latency);

    private void HandleRewardedPrepared(float latency) => OnRewardedPrepared?.Invoke(latency);

    private void HandleImpression(ImpressionData data)
    {
        var placement = _rewardedPlacement.Length > 0 ? _rewardedPlacement : _interstitialPlacement;
        OnImpressionDataRecieved?.Invoke(placement, data);
    }
}
