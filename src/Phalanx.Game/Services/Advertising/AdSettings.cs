using Phalanx.Engine.Content;

namespace Phalanx.Game.Services.Advertising;

/// <summary>
/// Which adapter serves advertisements and how the local ad service behaves: load latency, fill rate,
/// revenue per impression, the overlay's countdowns, and a switch that makes the service act offline.
/// Content: <c>Settings/Ads/AdSettings</c>.
/// </summary>
public sealed class AdSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "Settings/Ads/AdSettings";

    [Tunable]
    private string _mediator = nameof(LocalAdMediator);

    [Tunable]
    [Range(0, 120)]
    private float _interstitialLoadSeconds = 1f;

    [Tunable]
    [Range(0, 120)]
    private float _rewardedLoadSeconds = 1f;

    [Tunable]
    [Range(0, 1)]
    private float _fillRate = 1f;

    [Tunable]
    [Range(0, 600)]
    private float _retryLoadSeconds = 5f;

    [Tunable]
    [Range(0, 1000)]
    private double _interstitialRevenue = 0.01;

    [Tunable]
    [Range(0, 1000)]
    private double _rewardedRevenue = 0.02;

    [Tunable]
    private bool _reportRevenue = true;

    [Tunable]
    private string _networkName = "local";

    [Tunable]
    [Range(0, 120)]
    private float _interstitialCloseAfter = 3f;

    [Tunable]
    [Range(0, 120)]
    private float _rewardedDuration = 5f;

    [Tunable]
    private bool _forceOffline;

    /// <summary>Type name of the adapter placed beside the advertising manager that serves.</summary>
    public string Mediator => _mediator;

    /// <summary>Seconds an interstitial takes to load.</summary>
    public float InterstitialLoadSeconds => _interstitialLoadSeconds;

    /// <summary>Seconds a rewarded video takes to load.</summary>
    public float RewardedLoadSeconds => _rewardedLoadSeconds;

    /// <summary>Share of loads that end with an advertisement (the rest find none and retry).</summary>
    public float FillRate => _fillRate;

    /// <summary>Seconds before a load that found nothing is tried again.</summary>
    public float RetryLoadSeconds => _retryLoadSeconds;

    public double InterstitialRevenue => _interstitialRevenue;

    public double RewardedRevenue => _rewardedRevenue;

    /// <summary>False: impressions carry no revenue, as some networks report.</summary>
    public bool ReportRevenue => _reportRevenue;

    public string NetworkName => _networkName;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfter => _interstitialCloseAfter;

    /// <summary>Seconds a rewarded video runs before the reward is granted.</summary>
    public float RewardedDuration => _rewardedDuration;

    /// <summary>The service acts as if the machine had no network.</summary>
    public bool ForceOffline => _forceOffline;

    /// <summary>Sets the values from code (tests, tools).</summary>
    public AdSettings Configure(
        string? mediator = null,
        float? interstitialLoadSeconds = null,
        float? rewardedLoadSeconds = null,
        float? fillRate = null,
        float? retryLoadSeconds = null,
        double? interstitialRevenue = null,
        double? rewardedRevenue = null,
        bool? reportRevenue = null,
        float? interstitialCloseAfter = null,
        float? rewardedDuration = null,
        bool? forceOffline = null)
    {
        _mediator = mediator ?? _mediator;
        _interstitialLoadSeconds = interstitialLoadSeconds ?? _interstitialLoadSeconds;
        _rewardedLoadSeconds = rewardedLoadSeconds ?? _rewardedLoadSeconds;
        _fillRate = fillRate ?? _fillRate;
        _retryLoadSeconds = retryLoadSeconds ?? _retryLoadSeconds;
        _interstitialRevenue = interstitialRevenue ?? _interstitialRevenue;
        _rewardedRevenue = rewardedRevenue ?? _rewardedRevenue;
        _reportRevenue = reportRevenue ?? _reportRevenue;
        _interstitialCloseAfter = interstitialCloseAfter ?? _interstitialCloseAfter;
        _rewardedDuration = rewardedDuration ?? _rewardedDuration;
        _forceOffline = forceOffline ?? _forceOffline;
        return this;
    }
}
