using Phalanx.Engine;
using Phalanx.Game.Services.Platform;

namespace Phalanx.Game.Services.Advertising.Local;

/// <summary>
/// A local stand-in for a mediation service, honest about what it is: advertisements "load" after the
/// settings' latency, are filled at the settings' rate (a seeded draw, so a seed replays the same run),
/// report the settings' revenue, and are shown as an overlay labelled as simulated. Loads wait while the
/// machine is offline (or the settings force it). All timing is on the world's real-time clock, which
/// a headless run steps by whole frames, so such runs are deterministic.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    public const string INTERSTITIAL_FORMAT = "interstitial";
    public const string REWARDED_FORMAT = "rewarded_video";

    private readonly AdSettings _settings;
    private readonly Func<double> _now;
    private readonly INetworkReachability _network;
    private readonly GameRandom _random;
    private readonly Log _log;
    private ISimulatedAdView? _view;
    private bool _initialized;
    private UnitLoad _interstitial;
    private UnitLoad _rewarded;
    private SimulatedAdKind _showing;
    private double _shownAt;
    private bool _granted;

    public SimulatedAdService(AdSettings settings, Func<double> now, INetworkReachability network, GameRandom random, Log log)
    {
        _settings = settings;
        _now = now;
        _network = network;
        _random = random;
        _log = log;
    }

    public event Action? InterstitialReady;

    public event Action? InterstitialShown;

    public event Action? InterstitialShowFailed;

    public event Action? InterstitialClosed;

    public event Action<bool>? RewardedAvailabilityChanged;

    public event Action? RewardedOpened;

    public event Action? RewardedClosed;

    public event Action? RewardGranted;

    public event Action<AdImpressionRecord?>? ImpressionDataReceived;

    private enum LoadState
    {
        None,
        Loading,
        Ready,
    }

    /// <summary>What is on screen now.</summary>
    public SimulatedAdKind Showing => _showing;

    public bool IsInterstitialLoaded => _interstitial.State == LoadState.Ready;

    public bool IsRewardedLoaded => _rewarded.State == LoadState.Ready;

    /// <summary>Seconds left on the countdown of the advertisement on screen (0 when none).</summary>
    public float Remaining => _showing switch
    {
        SimulatedAdKind.Interstitial => Math.Max(0f, (float)(_shownAt + _settings.InterstitialCloseAfter - _now())),
        SimulatedAdKind.Rewarded => Math.Max(0f, (float)(_shownAt + _settings.RewardedDuration - _now())),
        _ => 0f,
    };

    /// <summary>Whether the close button works now: an interstitial after its countdown, a rewarded video always (early means no reward).</summary>
    public bool CanClose => _showing switch
    {
        SimulatedAdKind.Interstitial => Remaining <= 0f,
        SimulatedAdKind.Rewarded => true,
        _ => false,
    };

    public bool IsOnline => !_settings.ForceOffline && _network.IsReachable;

    /// <summary>Attaches the overlay; without one the advertisements still run and close only through <see cref="RequestClose"/>.</summary>
    public void AttachView(ISimulatedAdView? view)
    {
        if (_view is not null)
        {
            _view.CloseClicked -= HandleCloseClicked;
        }

        _view = view;
        if (_view is not null)
        {
            _view.CloseClicked += HandleCloseClicked;
        }
    }

    public void Initialize(string appKey)
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _log.Info($"Simulated ad service started (app key '{appKey}', fill rate {_settings.FillRate:0.##}); it shows no real advertisements.");

        // Rewarded videos are loaded by the service itself, from the start.
        _rewarded = StartLoad(_settings.RewardedLoadSeconds);
    }

    public void LoadInterstitial()
    {
        if (_interstitial.State == LoadState.None)
        {
            _interstitial = StartLoad(_settings.InterstitialLoadSeconds);
        }
    }

    public void ShowInterstitial()
    {
        if (_showing != SimulatedAdKind.None || _interstitial.State != LoadState.Ready)
        {
            _interstitial = default;
            InterstitialShowFailed?.Invoke();
            return;
        }

        _interstitial = default;
        Open(SimulatedAdKind.Interstitial);
        InterstitialShown?.Invoke();
        ReportImpression(INTERSTITIAL_FORMAT, _settings.InterstitialRevenue);
    }

    public void ShowRewarded()
    {
        if (_showing != SimulatedAdKind.None || _rewarded.State != LoadState.Ready)
        {
            _log.Warning("Simulated ad service: a rewarded video was asked for while none is loaded.");
            return;
        }

        _rewarded = default;
        RewardedAvailabilityChanged?.Invoke(false);
        Open(SimulatedAdKind.Rewarded);
        RewardedOpened?.Invoke();
        ReportImpression(REWARDED_FORMAT, _settings.RewardedRevenue);
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    /// <summary>Closes the advertisement on screen if it may be closed now; true when it closed.</summary>
    public bool RequestClose()
    {
        if (!CanClose)
        {
            return false;
        }

        var kind = _showing;
        _showing = SimulatedAdKind.None;
        _view?.Close();
        if (kind == SimulatedAdKind.Interstitial)
        {
            InterstitialClosed?.Invoke();
        }
        else
        {
            RewardedClosed?.Invoke();
            _rewarded = StartLoad(_settings.RewardedLoadSeconds);
        }

        return true;
    }

    /// <summary>Advances loads and the countdown; the adapter calls it once per frame.</summary>
    public void Update()
    {
        if (!_initialized)
        {
            return;
        }

        var now = _now();
        if (Advance(ref _interstitial, now, _settings.InterstitialLoadSeconds))
        {
            InterstitialReady?.Invoke();
        }

        if (Advance(ref _rewarded, now, _settings.RewardedLoadSeconds))
        {
            RewardedAvailabilityChanged?.Invoke(true);
        }

        if (_showing == SimulatedAdKind.Rewarded && !_granted && Remaining <= 0f)
        {
            _granted = true;
            RewardGranted?.Invoke();
        }

        if (_showing != SimulatedAdKind.None)
        {
            _view?.Refresh(Remaining, CanClose, _granted);
        }
    }

    private UnitLoad StartLoad(float latency) => new(LoadState.Loading, _now() + latency);

    // A finished load is filled at the settings' rate; an empty one, or one made offline, is tried again later.
    private bool Advance(ref UnitLoad unit, double now, float latency)
    {
        if (unit.State != LoadState.Loading || now < unit.DoneAt)
        {
            return false;
        }

        if (IsOnline && _random.NextDouble() < _settings.FillRate)
        {
            unit = new UnitLoad(LoadState.Ready, now);
            return true;
        }

        unit = new UnitLoad(LoadState.Loading, now + _settings.RetryLoadSeconds + latency);
        return false;
    }

    private void Open(SimulatedAdKind kind)
    {
        _showing = kind;
        _shownAt = _now();
        _granted = false;
        _view?.Open(kind, _settings.NetworkName);
        _view?.Refresh(Remaining, CanClose, false);
    }

    private void ReportImpression(string format, double revenue) =>
        ImpressionDataReceived?.Invoke(new AdImpressionRecord(format, _settings.NetworkName, _settings.ReportRevenue ? revenue : null));

    private void HandleCloseClicked() => RequestClose();

    private readonly record struct UnitLoad(LoadState State, double DoneAt);
}
