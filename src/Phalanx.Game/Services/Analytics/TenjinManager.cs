using Phalanx.Engine.Content;
using Phalanx.Game.Core;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// Install attribution: registers every launch and every return from the background with a "connect",
/// kept in the analytics database under the sink "install" and written to the log.
/// </summary>
public sealed class TenjinManager : SingletonComponent<TenjinManager>
{
    public const string CONNECT = "connect";

    [Tunable]
    private string _apiKey = string.Empty;

    /// <summary>Connects made in this run.</summary>
    public int ConnectCount { get; private set; }

    public void TenjinConnect()
    {
        ConnectCount++;
        World.Log.Info($"Install attribution: connect ({ConnectCount} in this run).");
        World.GetService<AnalyticsStore>()?.WriteEvent(AnalyticsSink.INSTALL, CONNECT, AnalyticsText.ToJson(new AnalyticsParameters { { "api_key", _apiKey } }, asText: false));
    }

    protected override void OnBeforeFirstFrame() => TenjinConnect();

    // A return from the background connects again; going to the background does not.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            TenjinConnect();
        }
    }
}
