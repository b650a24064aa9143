/*
 * Resolves the data folder and the database file name from options, with fallbacks, then writes
 * the built report to the output, or one line to the error writer and exit code 1.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Engine.Content;
using Phalanx.Engine.Storage;
using Phalanx.Game.Services.Analytics;

namespace Phalanx.Desktop;

/// <summary>--analytics-report: prints the analytics summary of a data folder without starting the game.</summary>
internal static class AnalyticsReportCommand
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var folder = Path.GetFullPath(options.DataDir ?? DataFolders.Default(Phalanx.Game.GameInfo.Title));
        var contentRoot = options.ContentDir ?? ContentStore.FindDefaultRoot();
        // With no content root found, a default-constructed settings object supplies the database
        // file name, so the report does not depend on content being present.
        var settings = contentRoot is null ? new AnalyticsSettings() : new ContentStore(contentRoot).LoadSettings<AnalyticsSettings>(AnalyticsSettings.RESOURCE_PATH);
        var path = AnalyticsStore.FileIn(folder, settings.DatabaseFile);
        if (!File.Exists(path))
        {
            errors.WriteLine($"Phalanx: no analytics database at {path}; play first (for example --headless --autoplay 10 --data-dir {folder}).");
            return 1;
        }

        // Only SQLite errors become exit code 1; other exceptions reach the caller.
        try
        {
            output.Write(AnalyticsReport.Build(path));
            return 0;
        }
        catch (SqliteException e)
        {
            errors.WriteLine($"Phalanx: the analytics database {path} cannot be read ({e.Message}).");
            return 1;
        }
    }
}
