/*
 * Drives AnalyticsStore directly on a file in a temporary folder, with a manual clock and a log
 * kept in memory. Each test provokes one kind of failure and then reads the logged errors, the
 * files set aside and the row count of the database now in use. A bad file, a lock and a full
 * database end in a fresh working database, while an unusable folder leaves the store switched
 * off. xUnit creates a new instance for each test, so the error count and the folder start empty.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Engine;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>A damaged, locked or full analytics database never stops the game: one error, the old file kept aside, a fresh one in use.</summary>
public sealed class AnalyticsStoreFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public AnalyticsStoreFailureTests() => _log.AddSink(_lines);

    private string DbPath => _folder.File("analytics.db");

    /// <summary>
    /// A database set aside may have SQLite's -wal and -shm companions next to it; leaving them out
    /// makes one broken database count as one.
    /// </summary>
    private string[] Aside => Directory.GetFiles(_folder.Path, "analytics.db.broken-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();

    private int Errors => _lines.Lines.Count(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, which can block its
        // deletion, so the pools are cleared before the folder goes.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_kept_aside_and_a_fresh_one_records()
    {
        File.WriteAllText(DbPath, "this is not a database, it only has the name of one ......................................................");

        using var store = new AnalyticsStore(DbPath, _clock, _log);
        store.WriteEvent(AnalyticsSink.PLATFORM, "probe", null);

        Assert.Equal(1, Errors);
        Assert.Single(Aside);
        Assert.StartsWith("this is not a database", File.ReadAllText(Aside[0]));
        Assert.True(store.IsWorking);
        Assert.Equal(1, Count(store));
    }

    [Fact]
    public void A_database_locked_by_someone_else_is_set_aside_once_and_writing_goes_on_in_a_fresh_one()
    {
        // Creates a healthy database with one row first, so that the lock is the only reason for
        // the later failure.
        using (var first = new AnalyticsStore(DbPath, _clock, _log))
        {
            first.WriteEvent(AnalyticsSink.PLATFORM, "before", null);
        }

        using var store = new AnalyticsStore(DbPath, _clock, _log);
        // Without pooling, disposing the connection really closes it, which also ends the open
        // transaction and its lock.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            lockIt.CommandText = "BEGIN EXCLUSIVE;";
            lockIt.ExecuteNonQuery();

            // The write waits out the busy time-out (one second), then the game moves on.
            store.WriteEvent(AnalyticsSink.PLATFORM, "during", null);
            // Written while the old file is still locked, so it succeeds only if the store has
            // already moved to the fresh file.
            store.WriteEvent(AnalyticsSink.PLATFORM, "after", null);
        }

        Assert.Equal(1, Errors);
        Assert.Single(Aside);
        // The two rows are "during" and "after": the write that met the lock is repeated in the
        // fresh file, and "before" stays in the one set aside.
        Assert.Equal(2, Count(store));
    }

    [Fact]
    public void A_full_database_is_set_aside_with_one_error_and_the_fresh_one_takes_the_write()
    {
        // Each connection may grow the file to a few pages only.
        using var store = new AnalyticsStore(DbPath, _clock, _log, onOpened: c =>
        {
            // SQLite keeps this limit on the connection and not in the file, so it has to be set
            // whenever one is opened.
            using var limit = c.CreateCommand();
            limit.CommandText = "PRAGMA max_page_count = 12;";
            limit.ExecuteNonQuery();
        });
        // Two such rows do not fit in a page of SQLite's default 4096 bytes, so twelve pages run
        // out after fewer than twelve rows.
        var big = "{\"blob\":\"" + new string('x', 3000) + "\"}";
        var written = 0;
        // Stops at the first error; the bound of 200 ends the loop if none comes, and the next
        // assertion then fails.
        while (Errors == 0 && written < 200)
        {
            store.WriteEvent(AnalyticsSink.PLATFORM, "filler", big);
            written++;
        }

        Assert.Equal(1, Errors);
        Assert.Contains("full", _lines.Lines.Single(l => l.Level == LogLevel.Error).Message, StringComparison.OrdinalIgnoreCase);
        Assert.Single(Aside);
        Assert.True(store.IsWorking);
        // The single row is the write that hit the limit; the earlier ones are in the file set
        // aside.
        Assert.Equal(1, Count(store));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_database_gives_one_error_and_the_game_goes_on_without_it()
    {
        // A file stands where the database's folder should be.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "not a folder");

        using var store = new AnalyticsStore(Path.Combine(blocked, "analytics.db"), _clock, _log);
        store.WriteEvent(AnalyticsSink.PLATFORM, "probe", null);
        // A second write shows that a store that is off does not log its error again.
        store.WriteEvent(AnalyticsSink.PLATFORM, "probe", null);

        Assert.False(store.IsWorking);
        Assert.Equal(1, Errors);
        Assert.Equal(-1, Count(store));
    }

    /// <summary>
    /// Stays at -1 when the store does not run the callback, which sets a store without a database
    /// apart from an empty table, where the count is 0.
    /// </summary>
    private static long Count(AnalyticsStore store)
    {
        long count = -1;
        store.Query(c =>
        {
            using var command = c.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM events";
            count = (long)command.ExecuteScalar()!;
        });
        return count;
    }
}
