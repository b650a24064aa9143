using System.Globalization;
using Microsoft.Data.Sqlite;
using Phalanx.Engine;
using Phalanx.Engine.Storage;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// The analytics database: one SQLite file in the data folder (in memory without one) with a table of
/// events (ordered id, time, sink, key, parameters as JSON), one of user properties and one of revenue;
/// every row carries a sent flag for the uploader. A database that is locked, full or damaged never
/// stops the game: one error line, the file is kept aside and a fresh one is started; should that fail
/// too, nothing more is recorded in this run. Main thread only.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string EVENTS = "events";
    public const string USER_PROPERTIES = "user_properties";
    public const string REVENUE = "revenue";

    private const string SCHEMA = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS meta (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, sink TEXT NOT NULL,
            key TEXT NOT NULL, params TEXT, sent INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS user_properties (
            id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, sink TEXT NOT NULL,
            name TEXT NOT NULL, value TEXT, sent INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS revenue (
            id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, sink TEXT NOT NULL,
            product TEXT NOT NULL, price REAL NOT NULL, quantity INTEGER NOT NULL, sent INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS events_unsent ON events (sent, id);
        """;

    private readonly string? _path;
    private readonly IClock _clock;
    private readonly Log _log;
    private readonly int _busyTimeoutSeconds;
    private SqliteConnection? _connection;
    private bool _disabled;
    private bool _disposed;
    private readonly Action<SqliteConnection>? _onOpened;
    private string _installId = string.Empty;

    /// <param name="path">The database file; null keeps the database in memory.</param>
    /// <param name="onOpened">Runs on every connection once it is open (tests limit the file's size with it).</param>
    public AnalyticsStore(string? path, IClock clock, Log log, int busyTimeoutSeconds = 1, Action<SqliteConnection>? onOpened = null)
    {
        _onOpened = onOpened;
        _path = path is null ? null : Path.GetFullPath(path);
        _clock = clock;
        _log = log;
        _busyTimeoutSeconds = Math.Max(1, busyTimeoutSeconds);
        if (!TryOpen(out var error))
        {
            Recover(error!);
        }
    }

    /// <summary>The database file, or null in memory.</summary>
    public string? FilePath => _path;

    /// <summary>False once a fresh database could not be started either; writes are then dropped.</summary>
    public bool IsWorking => !_disabled && _connection is not null;

    public bool IsDisposed => _disposed;

    /// <summary>A random id of this database, sent with uploads so a receiver can tell installations apart.</summary>
    public string InstallId => _installId;

    public static string FileIn(string folder, string fileName) => Path.Combine(folder, fileName);

    public void WriteEvent(string sink, string key, string? parametersJson) =>
        Execute("INSERT INTO events (time, sink, key, params) VALUES ($time, $sink, $key, $params)", command =>
        {
            command.Parameters.AddWithValue("$sink", sink);
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$params", (object?)parametersJson ?? DBNull.Value);
        });

    /// <summary>Stores a user property; <paramref name="valueJson"/> is the value as JSON (a number, true/false or a string).</summary>
    public void WriteUserProperty(string sink, string name, string valueJson) =>
        Execute("INSERT INTO user_properties (time, sink, name, value) VALUES ($time, $sink, $name, $value)", command =>
        {
            command.Parameters.AddWithValue("$sink", sink);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$value", valueJson);
        });

    public void WriteRevenue(string sink, string product, double price, int quantity) =>
        Execute("INSERT INTO revenue (time, sink, product, price, quantity) VALUES ($time, $sink, $product, $price, $quantity)", command =>
        {
            command.Parameters.AddWithValue("$sink", sink);
            command.Parameters.AddWithValue("$product", product);
            command.Parameters.AddWithValue("$price", price);
            command.Parameters.AddWithValue("$quantity", quantity);
        });

    /// <summary>Up to <paramref name="limit"/> rows not yet sent, oldest first, events before properties before revenue.</summary>
    public List<AnalyticsRow> ReadUnsent(int limit)
    {
        var rows = new List<AnalyticsRow>();
        Run(connection =>
        {
            Read(connection, "SELECT id, time, sink, key, params FROM events WHERE sent = 0 ORDER BY id LIMIT $limit", EVENTS, limit, rows);
            Read(connection, "SELECT id, time, sink, name, value FROM user_properties WHERE sent = 0 ORDER BY id LIMIT $limit", USER_PROPERTIES, limit - rows.Count, rows);
            Read(connection, "SELECT id, time, sink, product, printf('{\"price\":%!.17g,\"quantity\":%d}', price, quantity) FROM revenue WHERE sent = 0 ORDER BY id LIMIT $limit", REVENUE, limit - rows.Count, rows);
        });
        return rows;
    }

    /// <summary>Marks rows as delivered (after the receiver answered 2xx).</summary>
    public void MarkSent(IReadOnlyList<AnalyticsRow> rows) => Run(connection =>
    {
        using var transaction = connection.BeginTransaction();
        foreach (var row in rows)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = row.Table switch
            {
                EVENTS => "UPDATE events SET sent = 1 WHERE id = $id",
                USER_PROPERTIES => "UPDATE user_properties SET sent = 1 WHERE id = $id",
                REVENUE => "UPDATE revenue SET sent = 1 WHERE id = $id",
                _ => throw new ArgumentException($"unknown table '{row.Table}'", nameof(rows)),
            };
            command.Parameters.AddWithValue("$id", row.Id);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    });

    /// <summary>Runs a read on the open database (reports, tests); nothing when it is not working.</summary>
    public void Query(Action<SqliteConnection> read) => Run(read);

    public void Dispose()
    {
        Close();
        _disabled = true;
        _disposed = true;
    }

    private static void Read(SqliteConnection connection, string sql, string table, int limit, List<AnalyticsRow> rows)
    {
        if (limit <= 0)
        {
            return;
        }

        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$limit", limit);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new AnalyticsRow(table, reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
        }
    }

    private void Execute(string sql, Action<SqliteCommand> bind) => Run(connection =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$time", _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        bind(command);
        command.ExecuteNonQuery();
    });

    // One try; on a database error the file is set aside, a fresh database opened and the work tried once more there.
    private void Run(Action<SqliteConnection> work)
    {
        if (_disabled || _connection is null)
        {
            return;
        }

        try
        {
            work(_connection);
        }
        catch (SqliteException e)
        {
            Recover(e.Message);
            if (_connection is not null && !_disabled)
            {
                try
                {
                    work(_connection);
                }
                catch (SqliteException again)
                {
                    Disable($"the fresh analytics database failed too ({again.Message})");
                }
            }
        }
    }

    private bool TryOpen(out string? error)
    {
        error = null;
        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = _path ?? ":memory:",
                Mode = _path is null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = _busyTimeoutSeconds,
            };
            if (_path is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            }

            var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            try
            {
                using (var command = connection.CreateCommand())
                {
                    command.CommandText = SCHEMA;
                    command.ExecuteNonQuery();
                }

                _installId = ReadOrCreateInstallId(connection);
                _onOpened?.Invoke(connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }

            _connection = connection;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static string ReadOrCreateInstallId(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO meta (name, value) VALUES ('install_id', $id); SELECT value FROM meta WHERE name = 'install_id';";
        command.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
        return (string)command.ExecuteScalar()!;
    }

    private void Recover(string reason)
    {
        Close();
        if (_path is null)
        {
            Disable($"the in-memory analytics database failed ({reason})");
            return;
        }

        string aside;
        try
        {
            aside = File.Exists(_path) ? AtomicFile.KeepAside(_path, _clock) : "(no file)";
            foreach (var companion in new[] { _path + "-wal", _path + "-shm" })
            {
                if (File.Exists(companion))
                {
                    File.Move(companion, aside + companion[_path.Length..]);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Disable($"the analytics database '{_path}' failed ({reason}) and could not be set aside ({e.Message})");
            return;
        }

        if (!TryOpen(out var error))
        {
            Disable($"the analytics database '{_path}' failed ({reason}); it was kept as '{aside}', and a fresh one could not be started ({error})");
            return;
        }

        _log.Error($"Analytics database '{_path}' failed ({reason}); it was kept as '{aside}' and a fresh one was started.");
    }

    private void Disable(string message)
    {
        Close();
        _disabled = true;
        _log.Error($"Analytics: {message}; nothing more is recorded in this run.");
    }

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
