using Phalanx.Desktop.Platform;
using Phalanx.Engine;

namespace Phalanx.Desktop;

internal static class Program
{
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitStartup = 1;
    public const int ExitDataFolder = 5;
    public const int ExitContent = 6;

    /// <summary>0 only when every requested level finished without an error.</summary>
    private static int AutoplayExitCode(Phalanx.Game.Autoplay.AutoplayPlayer autoplay, World world, int hostCode)
    {
        if (world.ErrorCount > 0)
        {
            Console.Error.WriteLine($"autoplay: {world.ErrorCount} error(s) logged");
            return 1;
        }

        if (!autoplay.IsDone)
        {
            Console.Error.WriteLine($"autoplay: stopped after {autoplay.Finished} level(s) before the run was over");
            return 1;
        }

        return autoplay.ExitCode != 0 ? autoplay.ExitCode : hostCode;
    }

    private static int Main(string[] args)
    {
        if (!LaunchOptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Phalanx: {error}");
            Console.Error.WriteLine(LaunchOptionsParser.Usage);
            return ExitBadArguments;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptionsParser.Usage);
            return 0;
        }

        if (options.AuthorPath is not null)
        {
            return CheckLevels(options.AuthorPath);
        }

        if (options.Balance is not null)
        {
            return Balance.BalanceCommand.Run(options, Console.Out, Console.Error);
        }

        if (options.AnalyticsReport)
        {
            return AnalyticsReportCommand.Run(options, Console.Out, Console.Error);
        }

        if (!options.Headless && !DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return ExitNoDisplay;
        }

        // A window's first frames should not stop to compile code: compile it beside the start-up instead.
        if (!options.Headless)
        {
            CodeWarmup.Start(typeof(Program).Assembly, typeof(World).Assembly, typeof(Phalanx.Game.GameSetup).Assembly, typeof(Microsoft.Data.Sqlite.SqliteConnection).Assembly);
        }

        IDisposable? logFile = null;
        World? world = null;
        try
        {
            // Recorded and replayed runs step a manual clock by each frame's length, so the replay sees the same times.
            var replay = Replays.ReplaySession.Prepare(ref options);

            // A headless autoplay run steps a manual clock, so the same seed plays the same game.
            // So does --fixed-step in the window (the host advances it), so screenshots of two builds compare.
            IClock clock = replay is not null ? replay.Clock : (options.Headless && options.Autoplay is not null) || options.FixedStep ? new ManualClock(DateTime.UtcNow, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow)) : new SystemClock();
            world = WorldSetup.Create(options, clock, out var contentRoot, out logFile);
            replay?.Attach(world);
            var code = options.Headless ? HeadlessRunner.Run(options, world) : new RaylibHost(options, world, contentRoot).Run();
            if (replay?.Finish(world) is { } replayCode)
            {
                return replayCode;
            }

            if (world.GetService<Phalanx.Game.Autoplay.AutoplayPlayer>() is { } autoplay)
            {
                world.Prefs.Flush();
                Console.WriteLine($"autoplay: file replacements={world.Storage.ReplacementCount} failed writes={world.Storage.FailureCount}");
                return AutoplayExitCode(autoplay, world, code);
            }

            return code;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"Phalanx: {e.Message}");
            return e.ExitCode;
        }
        catch (Exception e) when (Phalanx.Engine.Storage.StorageMonitor.IsWriteFailure(e))
        {
            // A file the disk will not let the game read (saves write through the storage monitor instead).
            Console.Error.WriteLine($"Phalanx: a file cannot be used: {e.Message}");
            return ExitDataFolder;
        }
        finally
        {
            // Disposing the world flushes the preferences.
            world?.Dispose();
            logFile?.Dispose();
        }
    }

    private static int CheckLevels(string path)
    {
        var errors = Phalanx.Game.Levels.Checking.LevelFileValidator.ValidatePath(path);
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error);
        }

        Console.WriteLine(errors.Count == 0 ? $"{path}: no errors" : $"{path}: {errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }
}
