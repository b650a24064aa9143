/*
 * Turns the analytics database into a plain text report, with the counting done in SQL and the
 * layout done here. Build opens one read-only connection and appends the sections in order to a
 * single StringBuilder. The campaign and survive tables share one path: FunnelSql writes the
 * query, Rows reads it into FunnelRow records, and Rate and Mean format the derived columns. The
 * advertising tables have their own query in AppendAds, run once per event key. Numbers are
 * formatted with the invariant culture, so the text does not depend on the machine's locale.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// A designer's summary of the analytics database: the campaign funnel per level number (starts,
/// finishes, wins, win rate, mean time of the finished plays), the survive levels the same way, and the
/// rewarded videos and interstitials per placement. Counts come from the platform sink, which receives
/// every event once.
/// </summary>
public static class AnalyticsReport
{
    /// <summary>The report for the database file; throws <see cref="SqliteException"/> when it cannot be read.</summary>
    public static string Build(string databasePath)
    {
        // Read-only mode makes a missing file fail on Open instead of creating an empty database.
        // With pooling off, disposing the connection releases the file at once.
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        var text = new StringBuilder();
        // Counts events of every sink, while the tables below read only the platform sink, so this
        // total can exceed their sums.
        var events = Scalar(connection, "SELECT COUNT(*) FROM events");
        text.Append(CultureInfo.InvariantCulture, $"Analytics report: {databasePath} ({events} events)\n");

        text.Append("\nCampaign levels\n");
        text.Append("level  mode          starts  finishes  wins  win rate  mean time (s)\n");
        var rows = 0;
        // The mode filter applies to starts only. The query takes the union of the ids seen in
        // starts and finishes, so a level started but never finished still gets a row, with 0
        // finishes and "-" for rate and mean.
        foreach (var row in Rows(connection, FunnelSql("level_num", "Level_start", "Level_finish", "AND json_extract(params, '$.mode') IS NOT NULL", CAMPAIGN_WINS)))
        {
            rows++;
            // The widths repeat those of the heading above and must change with it. A longer value
            // is not cut; it pushes the rest of its line to the right.
            text.Append(CultureInfo.InvariantCulture, $"{row.Id,5}  {row.Mode,-12}  {row.Starts,6}  {row.Finishes,8}  {row.Wins,4}  {Rate(row),8}  {Mean(row),13}\n");
        }

        if (rows == 0)
        {
            text.Append("  (no level started)\n");
        }

        var survive = Rows(connection, FunnelSql("survive_id", "Survive_start", "Survive_finish", string.Empty, SURVIVE_WINS));
        // Unlike the campaign table, this section is left out entirely when it has no rows.
        if (survive.Count > 0)
        {
            text.Append("\nSurvive levels\n");
            text.Append("survive id             starts  finishes  wins  win rate  mean time (s)\n");
            foreach (var row in survive)
            {
                text.Append(CultureInfo.InvariantCulture, $"{row.Id,-20}  {row.Starts,6}  {row.Finishes,8}  {row.Wins,4}  {Rate(row),8}  {Mean(row),13}\n");
            }
        }

        AppendAds(connection, text, "Rewarded videos", "Video_show");
        AppendAds(connection, text, "Interstitials", "Interstitial_show");
        return text.ToString();
    }

    // A campaign finish says whether it was won; a survive finish carries the level's win count after it.
    private const string CAMPAIGN_WINS = "SUM(CASE WHEN json_extract(params, '$.win_condition') = 'Win' THEN 1 ELSE 0 END)";
    /// <summary>
    /// The highest running count is the number of wins. Finishes carrying 1, 1 and 2 mean win,
    /// loss, win, so 2; a sum would give 4.
    /// </summary>
    private const string SURVIVE_WINS = "MAX(json_extract(params, '$.wins_count'))";

    // The grouping column is named "grp": "id" would mean the events table's own id.
    private static string FunnelSql(string idField, string startKey, string finishKey, string startFilter, string winsSql) => $"""
        WITH s AS (
            SELECT json_extract(params, '$.{idField}') AS grp, MAX(json_extract(params, '$.mode')) AS mode, COUNT(*) AS n
            FROM events WHERE sink = 'platform' AND key = '{startKey}' {startFilter} GROUP BY grp),
        f AS (
            SELECT json_extract(params, '$.{idField}') AS grp, MAX(json_extract(params, '$.mode')) AS mode, COUNT(*) AS n,
                {winsSql} AS wins,
                AVG(json_extract(params, '$.time')) AS mean_time
            FROM events WHERE sink = 'platform' AND key = '{finishKey}' GROUP BY grp),
        groups AS (SELECT grp FROM s UNION SELECT grp FROM f)
        SELECT groups.grp, COALESCE(s.mode, f.mode, ''), COALESCE(s.n, 0), COALESCE(f.n, 0), COALESCE(f.wins, 0), f.mean_time
        FROM groups LEFT JOIN s ON s.grp = groups.grp LEFT JOIN f ON f.grp = groups.grp
        ORDER BY groups.grp
        """;

    private static List<FunnelRow> Rows(SqliteConnection connection, string sql)
    {
        var rows = new List<FunnelRow>();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // Columns are read by position and must follow the select list in FunnelSql. The id
            // may be stored as a number or as text, hence the conversion: 3 becomes "3". Mode and
            // the counts are never null because the query coalesces them; the mean stays null when
            // there is no finish to average.
            rows.Add(new FunnelRow(
                Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? string.Empty,
                reader.GetString(1),
                reader.GetInt64(2),
                reader.GetInt64(3),
                reader.GetInt64(4),
                reader.IsDBNull(5) ? null : reader.GetDouble(5)));
        }

        return rows;
    }

    private static void AppendAds(SqliteConnection connection, StringBuilder text, string title, string key)
    {
        text.Append(CultureInfo.InvariantCulture, $"\n{title} by placement\n");
        text.Append("placement                       shown  no_internet  no_ads\n");
        using var command = connection.CreateCommand();
        // An event that lacks the compared field falls to ELSE and adds 0. Groups hold at least
        // one event, so the sums are never null and need no check when read.
        command.CommandText = """
            SELECT json_extract(params, '$.placement') AS placement,
                SUM(CASE WHEN json_extract(params, '$.result') = 'success' THEN 1 ELSE 0 END),
                SUM(CASE WHEN json_extract(params, '$.failed_type') = 'no_internet' THEN 1 ELSE 0 END),
                SUM(CASE WHEN json_extract(params, '$.failed_type') = 'no_ads' THEN 1 ELSE 0 END)
            FROM events WHERE sink = 'platform' AND key = $key GROUP BY placement ORDER BY placement
            """;
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        var any = false;
        while (reader.Read())
        {
            any = true;
            // Events without a placement form one group of their own, which SQLite sorts first.
            var placement = reader.IsDBNull(0) ? "(none)" : reader.GetString(0);
            text.Append(CultureInfo.InvariantCulture, $"{placement,-30}  {reader.GetInt64(1),5}  {reader.GetInt64(2),11}  {reader.GetInt64(3),6}\n");
        }

        if (!any)
        {
            text.Append("  (none requested)\n");
        }
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite returns the count as a boxed integer, so it is converted, not cast to a fixed
        // type.
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The test avoids a division by zero, and 100.0 forces floating-point division: 2 wins in 3
    /// finishes give "67%", where integer division of the two counts would give 0.
    /// </summary>
    private static string Rate(FunnelRow row) =>
        row.Finishes == 0 ? "-" : (100.0 * row.Wins / row.Finishes).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// A null mean prints as "-", which keeps "no data" apart from a real mean of 0.0.
    /// </summary>
    private static string Mean(FunnelRow row) => row.MeanTime is { } t ? t.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    private sealed record FunnelRow(string Id, string Mode, long Starts, long Finishes, long Wins, double? MeanTime);
}
