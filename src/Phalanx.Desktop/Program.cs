using Phalanx.Desktop.Platform;
using Phalanx.Engine;

namespace Phalanx.Desktop;

internal static class Program
{
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;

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

        if (!options.Headless && !DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return ExitNoDisplay;
        }

        IDisposable? logFile = null;
        World? world = null;
        try
        {
            world = WorldSetup.Create(options, new SystemClock(), out var contentRoot, out logFile);
            return options.Headless ? HeadlessRunner.Run(options, world) : new RaylibHost(options, world, contentRoot).Run();
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"Phalanx: {e.Message}");
            return 1;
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
        var errors = Phalanx.Game.Levels.Authoring.LevelFileValidator.ValidatePath(path);
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error);
        }

        Console.WriteLine(errors.Count == 0 ? $"{path}: no errors" : $"{path}: {errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }
}
