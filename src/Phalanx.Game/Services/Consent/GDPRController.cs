using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Services.Platform;

namespace Phalanx.Game.Services.Consent;

/// <summary>
/// The consent gate of the start scene. Once accepted, later starts go straight on to the main scene.
/// Otherwise the region is asked of the configured endpoint, off the main thread and for at most the
/// settings' time-out on the world's real-time clock: players outside the European Economic Area are
/// let through and their acceptance stored; everyone else, and every case of doubt (no network, no
/// endpoint, an error, a malformed answer, a time-out), sees the consent screen. The decision only
/// gates the start.
/// </summary>
public sealed class GDPRController : Component
{
    /// <summary>The JSON key searched in the answer, with its closing quote and colon.</summary>
    public const string PREFIX = "is_request_in_eea_or_unknown\":";

    [Tunable]
    private ConsentSettings? _settings;

    [Tunable]
    private GDPRScreen? _GDPRScreen = null;

    private Task<string>? _request;
    private bool _subscribed;
    private bool _started;

    /// <summary>The region request on its way (tests wait for it instead of waiting for time).</summary>
    public Task? PendingCheck => _request;

    /// <summary>The consent screen is up.</summary>
    public bool IsScreenShown => _GDPRScreen.Exists() && _GDPRScreen.SceneObject.ActiveSelf;

    /// <summary>The main scene was asked for.</summary>
    public bool IsGameStarted => _started;

    public void Configure(ConsentSettings? settings, GDPRScreen? screen)
    {
        _settings = settings;
        _GDPRScreen = screen;
    }

    /// <summary>
    /// Whether an answer of the endpoint asks for consent: only the key followed (after blanks) by
    /// "false" means no. No key, "true", any other value or nothing at all mean yes.
    /// </summary>
    public static bool IsConsentNeeded(string? answer)
    {
        if (answer is null)
        {
            return true;
        }

        var at = answer.IndexOf(PREFIX, StringComparison.Ordinal);
        if (at < 0)
        {
            return true;
        }

        var rest = answer.AsSpan(at + PREFIX.Length).TrimStart();
        return !rest.StartsWith("false", StringComparison.Ordinal);
    }

    /// <summary>Loads the main scene in place of every other scene.</summary>
    public void StartGame()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        World.Scenes.Load(GameInfo.MainScene, SceneLoadMode.Single);
    }

    /// <summary>Asks the endpoint; <paramref name="onResult"/> gets true when consent is needed.</summary>
    public IEnumerator CheckCountry(Action<bool> onResult)
    {
        var url = _settings?.RegionQueryUrl;
        var timeout = _settings?.TimeoutSeconds ?? 3f;
        if (string.IsNullOrWhiteSpace(url))
        {
            onResult(true);
            yield break;
        }

        var fetcher = World.GetService<IRemoteFetcher>() ?? new HttpRemoteFetcher();
        using var stop = new CancellationTokenSource();
        var span = TimeSpan.FromSeconds(timeout);
        _request = Task.Run(() => fetcher.FetchAsync(url, span, stop.Token));
        var startedAt = World.Time.RealTimeSinceStartup;
        while (!_request.IsCompleted && World.Time.RealTimeSinceStartup - startedAt < timeout)
        {
            yield return null;
        }

        var request = _request;
        _request = null;
        bool needed;
        if (!request.IsCompleted)
        {
            stop.Cancel();
            World.Log.Warning($"Consent: the region question to {url} took longer than {timeout:0.#} s; the consent screen is shown.");
            needed = true;
        }
        else if (!request.IsCompletedSuccessfully)
        {
            World.Log.Error($"Consent: the region question to {url} failed ({request.Exception?.GetBaseException().Message ?? "canceled"}); the consent screen is shown.");
            needed = true;
        }
        else
        {
            needed = IsConsentNeeded(request.Result);
        }

        onResult(needed);
    }

    protected override void OnBecameActive()
    {
        if (!_subscribed)
        {
            GDPRScreen.OnAccepted += HandleAccepted;
            _subscribed = true;
        }

        if (_started)
        {
            return;
        }

        if (Saves.IsGDPRAccepted.Value != 0)
        {
            StartGame();
        }
        else if (MachineNetworkReachability.For(World).IsReachable && !string.IsNullOrWhiteSpace(_settings?.RegionQueryUrl))
        {
            StartRoutine(CheckCountry(HandleRegion));
        }
        else
        {
            ShowScreen();
        }
    }

    protected override void OnBecameInactive()
    {
        GDPRScreen.OnAccepted -= HandleAccepted;
        _subscribed = false;
    }

    private void HandleRegion(bool consentNeeded)
    {
        if (consentNeeded)
        {
            ShowScreen();
            return;
        }

        Saves.IsGDPRAccepted.Value = 1;
        StartGame();
    }

    private void ShowScreen()
    {
        Saves.IsGDPRShown.Value = 1;
        if (_GDPRScreen.Exists())
        {
            _GDPRScreen.SceneObject.SetActive(true);
        }
    }

    private void HandleAccepted()
    {
        if (_GDPRScreen.Exists())
        {
            _GDPRScreen.SceneObject.SetActive(false);
        }

        Saves.IsGDPRAccepted.Value = 1;
        StartGame();
    }
}
