using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;

namespace Phalanx.Game.Core.Remote;

/// <summary>
/// Waits a bounded time of real time for the remote settings service, then makes every registered
/// value read its key, and reports whether server values arrived (the service knows the marker's key).
/// </summary>
public sealed class RemotesController : SingletonComponent<RemotesController>
{
    [Tunable]
    private List<RemoteConfig> _configs = new();

    [Tunable]
    private RemoteConfig? _settings;

    [Tunable]
    private float _maxDelay = 3f;

    public IReadOnlyList<RemoteConfig> Configs => _configs;

    public RemoteConfig? Settings => _settings;

    public float MaxDelay => _maxDelay;

    /// <summary>The world's service, created from the files and started on first use.</summary>
    public IRemoteSettingsService Service => World.GetService<IRemoteSettingsService>() ?? RemoteSettingsService.CreateFor(World);

    /// <summary>Sets the designer values from code (tests, tools).</summary>
    public void Configure(IEnumerable<RemoteConfig> configs, RemoteConfig? settings, float maxDelay)
    {
        _configs = configs.ToList();
        _settings = settings;
        _maxDelay = maxDelay;
    }

    public void Initialize(Action<bool>? onConfigured) => StartRoutine(InitializeRoutine(onConfigured));

    public IEnumerator InitializeRoutine(Action<bool>? onConfigured)
    {
        var service = Service;
        var time = World.Time;
        var t0 = time.RealTimeSinceStartup;
        var marker = _settings?.Key;
        yield return Wait.Until(() => KnowsMarker(service, marker) || time.RealTimeSinceStartup - t0 > _maxDelay);
        yield return Wait.EndOfFrame;
        var fromServer = KnowsMarker(service, marker);
        var log = World.Log;
        foreach (var config in _configs)
        {
            config.Initialize(fromServer, service, log);
        }

        onConfigured?.Invoke(fromServer);
    }

    private static bool KnowsMarker(IRemoteSettingsService service, string? marker) =>
        !string.IsNullOrEmpty(marker) && service.HasKey(marker);
}
