namespace Phalanx.Game.Services.Analytics;

/// <summary>The platform's analytics service: custom events with their typed values, under the sink "platform".</summary>
public sealed class PlatformAnalytics
{
    private readonly Func<AnalyticsStore?> _store;

    public PlatformAnalytics(Func<AnalyticsStore?> store) => _store = store;

    public void CustomEvent(string key, AnalyticsParameters? parameters) =>
        _store()?.WriteEvent(AnalyticsSink.PLATFORM, key, AnalyticsText.ToJson(parameters, asText: false));
}
