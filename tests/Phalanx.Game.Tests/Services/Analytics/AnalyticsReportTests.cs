/*
 * Writes a known set of level and ad events into a fresh database through AnalyticsStore, then
 * checks the lines that AnalyticsReport builds from it. Events are serialised by AnalyticsText,
 * typed for two sinks and as text for the third. The store is disposed before the report opens the
 * file, and the folder is deleted last.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Engine;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>The designer's report read back from a database written the way the game writes it.</summary>
public sealed class AnalyticsReportTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // SQLite's connection pool can keep the file open after a connection is disposed. It has
        // to be emptied first, or deleting the folder can fail on Windows.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public void The_report_counts_starts_finishes_wins_and_mean_time_per_level_and_ads_per_placement()
    {
        var path = _folder.File("analytics.db");
        using (var store = new AnalyticsStore(path, new ManualClock(), new Log()))
        {
            void Send(string key, AnalyticsParameters parameters)
            {
                // Every sink gets the event; the report must count it once.
                store.WriteEvent(AnalyticsSink.PLATFORM, key, AnalyticsText.ToJson(parameters, false));
                store.WriteEvent(AnalyticsSink.PRODUCT, key, AnalyticsText.ToJson(parameters, false));
                store.WriteEvent(AnalyticsSink.MARKETING, key, AnalyticsText.ToJson(parameters, true));
            }

            Send("Level_start", new() { { "level_num", 1 }, { "mode", "Level" }, { "attempt", 1 } });
            Send("Level_finish", new() { { "level_num", 1 }, { "mode", "Level" }, { "time", 10 }, { "win_condition", "Lose" } });
            Send("Level_start", new() { { "level_num", 1 }, { "mode", "Level" }, { "attempt", 2 } });
            Send("Level_finish", new() { { "level_num", 1 }, { "mode", "Level" }, { "time", 31 }, { "win_condition", "Win" } });
            Send("Level_start", new() { { "level_num", 2 }, { "mode", "Level" }, { "attempt", 3 } });
            // A shop start has no mode and must stay out of the level table. Counted by mistake,
            // it would turn level 2's single start into two.
            Send("Level_start", new() { { "placement", "Shop" }, { "type", "hat" }, { "level_num", 2 } });
            Send("Video_show", new() { { "count", 1 }, { "placement", "get_x3_coins" }, { "result", "success" } });
            Send("Video_show", new() { { "count", 1 }, { "placement", "get_x3_coins" }, { "result", "failed" }, { "failed_type", "no_ads" } });
            Send("Interstitial_show", new() { { "count", 0 }, { "placement", "Interstitial_restart" }, { "result", "failed" }, { "failed_type", "no_internet" } });
        }

        // Runs of spaces are collapsed, so the checks don't depend on column widths.
        var lines = AnalyticsReport.Build(path).Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();

        // Two starts, two finishes and one win give 1 / 2 = 50%, and the mean time is (10 + 31) /
        // 2 = 20.5.
        Assert.Contains("1 Level 2 2 1 50% 20.5", lines);
        // Without a finish there is nothing to divide by, so win rate and mean time are dashes.
        Assert.Contains("2 Level 1 0 0 - -", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("hat", StringComparison.Ordinal));
        // After the placement come the counts of successes, no_internet failures and no_ads
        // failures; the next check has its 1 in the middle column.
        Assert.Contains("get_x3_coins 1 0 1", lines);
        Assert.Contains("Interstitial_restart 0 1 0", lines);
    }
}
