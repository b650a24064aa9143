using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Game.Services.Analytics;

namespace Phalanx.Bench;

/// <summary>
/// What one analytics event costs the frame that sends it: the three sink rows written to the SQLite
/// file (WAL, synchronous NORMAL) with the JSON of a typical parameter map, as
/// <see cref="GameAnalyticsController.SendEvent"/> writes them.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "phalanx-bench-analytics", Guid.NewGuid().ToString("N"));
    private AnalyticsStore _store = null!;
    private AnalyticsParameters _parameters = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        _store = new AnalyticsStore(Path.Combine(_folder, "analytics.db"), new ManualClock(), new Log());
        _parameters = new AnalyticsParameters { { "level_num", 12 }, { "mode", "Level" }, { "time", 41 }, { "win_condition", "Win" } };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void OneEventToThreeSinks()
    {
        var typed = AnalyticsText.ToJson(_parameters, asText: false);
        _store.WriteEvent(AnalyticsSink.PRODUCT, "Level_finish", typed);
        _store.WriteEvent(AnalyticsSink.PLATFORM, "Level_finish", typed);
        _store.WriteEvent(AnalyticsSink.MARKETING, "Level_finish", AnalyticsText.ToJson(_parameters, asText: true));
    }
}
