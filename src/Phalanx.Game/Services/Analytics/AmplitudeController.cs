using System.Globalization;
using System.Text.Json;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// The product-analytics sink: events with typed values, user properties and revenue, kept in the
/// analytics database under the sink "product". Whether an installation uses it is sampled once, on
/// its first start with the master switch on ("amplitude_available_key"); the master switch can turn it
/// off on any start. Until initialised, every call does nothing.
/// </summary>
public sealed class AmplitudeController : Component
{
    public const string PREFS_KEY = "amplitude_available_key";

    [Tunable]
    private string _apiKey = string.Empty;

    [Tunable]
    private RemoteConfigBool? _availableRemote;

    [Tunable]
    private RemoteConfigBool? _masterAvailableRemote;

    private AnalyticsStore? _handle;

    /// <summary>True once initialised with product analytics on.</summary>
    public bool IsStarted => _handle is not null;

    public void Configure(RemoteConfigBool? availableRemote, RemoteConfigBool? masterAvailableRemote, string apiKey = "")
    {
        _availableRemote = availableRemote;
        _masterAvailableRemote = masterAvailableRemote;
        _apiKey = apiKey;
    }

    public void Initialize()
    {
        if (_masterAvailableRemote?.Value != true)
        {
            return;
        }

        var prefs = Saves.Store;
        if (!prefs.HasKey(PREFS_KEY))
        {
            // Sampled once per installation; later changes of the remote value do not move it.
            prefs.SetInt(PREFS_KEY, _availableRemote?.Value == true ? 1 : 0);
        }

        if (prefs.GetInt(PREFS_KEY) <= 0)
        {
            return;
        }

        _handle = World.GetService<AnalyticsStore>();
        World.Log.Info($"Product analytics started (project key '{_apiKey}').");
    }

    public void LogEvent(string key, AnalyticsParameters? parameters) =>
        _handle?.WriteEvent(AnalyticsSink.PRODUCT, key, AnalyticsText.ToJson(parameters, asText: false));

    public void LogEvent(string key) => LogEvent(key, null);

    /// <summary>Revenue of quantity 1 at unit price <paramref name="value"/>, under the product name <paramref name="key"/>.</summary>
    public void LogRevenue(string key, double value) => _handle?.WriteRevenue(AnalyticsSink.PRODUCT, key, value, 1);

    public void SetUserProperty(string key, bool value) => Write(key, value ? "true" : "false");

    public void SetUserProperty(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetUserProperty(string key, double value) =>
        Write(key, double.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : JsonSerializer.Serialize(AnalyticsText.ToText(value)));

    public void SetUserProperty(string key, string value) => Write(key, JsonSerializer.Serialize(value));

    private void Write(string key, string json) => _handle?.WriteUserProperty(AnalyticsSink.PRODUCT, key, json);
}
