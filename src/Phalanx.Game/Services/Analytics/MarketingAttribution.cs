namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// The marketing-attribution service: events whose values travel as text ("True"/"False", decimal
/// integers, general floats; an absent value stays absent), under the sink "marketing".
/// </summary>
public sealed class MarketingAttribution
{
    private readonly Func<AnalyticsStore?> _store;

    public MarketingAttribution(Func<AnalyticsStore?> store) => _store = store;

    public void SendEvent(string key, AnalyticsParameters? parameters) =>
        _store()?.WriteEvent(AnalyticsSink.MARKETING, key, AnalyticsText.ToJson(parameters, asText: true));
}
