/*
 * Checks the analytics report from the command line down to the printed funnel. Each test instance
 * gets its own temp folder, made in the constructor and deleted in Dispose, so no test sees
 * another's database. One test only parses flags, while the other two hand LaunchOptions to the
 * report command and read its exit code and two writers.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Engine;
using Phalanx.Game.Services.Analytics;

namespace Phalanx.Desktop.Tests;

/// <summary>--analytics-report and --autoplay-videos on the command line, and the report command on a data folder.</summary>
public sealed class AnalyticsReportCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "phalanx-report-" + Guid.NewGuid().ToString("N"));

    public AnalyticsReportCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open after the store is disposed, and on
        // Windows an open file makes the delete below fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_flags_are_read()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--analytics-report", "--data-dir", "d"], out var report, out _));
        // Whole options are compared, so a flag that also set some other option would fail here.
        Assert.Equal(new LaunchOptions { AnalyticsReport = true, DataDir = "d" }, report);
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--autoplay", "3", "--autoplay-videos"], out var videos, out _));
        Assert.Equal(new LaunchOptions { Headless = true, Autoplay = 3, AutoplayVideos = true }, videos);
    }

    [Fact]
    public void A_data_folder_without_analytics_says_so_and_fails()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(1, AnalyticsReportCommand.Run(new LaunchOptions { AnalyticsReport = true, DataDir = _folder }, output, errors));
        Assert.Contains("no analytics database", errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void A_played_data_folder_prints_its_funnel()
    {
        // The store must be disposed before the report runs, so that its connection is closed when
        // the command opens the same file.
        using (var store = new AnalyticsStore(Path.Combine(_folder, "analytics.db"), new ManualClock(), new Log()))
        {
            store.WriteEvent(AnalyticsSink.PLATFORM, "Level_start", "{\"level_num\":1,\"mode\":\"Level\",\"attempt\":1}");
            store.WriteEvent(AnalyticsSink.PLATFORM, "Level_finish", "{\"level_num\":1,\"mode\":\"Level\",\"time\":40,\"win_condition\":\"Win\"}");
        }

        var output = new StringWriter();

        Assert.Equal(0, AnalyticsReportCommand.Run(new LaunchOptions { AnalyticsReport = true, DataDir = _folder }, output, new StringWriter()));
        // The row is padded into columns, so runs of spaces are collapsed before comparing. One
        // start and one win in 40 seconds give 100% and 40.0.
        Assert.Contains(output.ToString().Split('\n'), l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries)) == "1 Level 1 1 1 100% 40.0");
    }
}
