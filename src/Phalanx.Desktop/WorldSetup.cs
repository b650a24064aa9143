using Phalanx.Desktop.Demo;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Scenes;
using Phalanx.Engine.Storage;
using Phalanx.Game;

namespace Phalanx.Desktop;

/// <summary>Builds the world the desktop runs: content, data folder, log sinks, seed and the first scene.</summary>
internal static class WorldSetup
{
    public const string DemoScene = "Demo";
    public const string LogFileName = "phalanx.log";

    /// <summary>The console shows warnings and errors, or every line with --verbose; the log file always has every line.</summary>
    public static ConsoleLogSink ConsoleSink(LaunchOptions options) =>
        new() { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning };

    public static World Create(LaunchOptions options, IClock clock, out string contentRoot, out IDisposable? logFile)
    {
        contentRoot = options.ContentDir ?? ContentStore.FindDefaultRoot()
            ?? throw new StartupException("No content folder found: run from the repository (content/content.json) or pass --content DIR.");
        if (!File.Exists(Path.Combine(contentRoot, "content.json")))
        {
            throw new StartupException($"{contentRoot} is not a content folder (it has no content.json).");
        }

        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default(Phalanx.Game.GameInfo.Title));
        Directory.CreateDirectory(dataFolder);
        var world = new World(new WorldOptions
        {
            Clock = clock,
            Seed = options.Seed ?? Environment.TickCount,
            ContentRoot = contentRoot,
            DataFolder = dataFolder,
            ComponentAssemblies = [typeof(Phalanx.Game.GameInfo).Assembly, typeof(WorldSetup).Assembly],
        });
        world.Log.AddSink(ConsoleSink(options));
        var file = new FileLogSink(Path.Combine(dataFolder, LogFileName), clock);
        world.Log.AddSink(file);
        logFile = file;
        if (options.DemoUnits is not null)
        {
            world.Scenes.AddSource(new ContentSceneSource(world));
            world.SetService(new DemoOptions { UnitCount = options.DemoUnits });
            world.Scenes.Load(DemoScene, SceneLoadMode.Single);
        }
        else if (options.Scene is not null)
        {
            GameSetup.Install(world);
            world.Scenes.Load(options.Scene, SceneLoadMode.Single);
        }
        else if (options.PreviewLevel is not null)
        {
            try
            {
                Phalanx.Game.Levels.Preview.LevelPreview.Load(world, options.PreviewLevel);
            }
            catch (ArgumentException e)
            {
                world.Dispose();
                throw new StartupException(e.Message);
            }
        }
        else
        {
            GameSetup.Install(world);
            world.SetService(new Phalanx.Game.UI.DevOptions { Enabled = options.Dev });
            GameSetup.Start(world);
            if (options.Autoplay is { } levels)
            {
                var player = new Phalanx.Game.Autoplay.AutoplayPlayer(levels, Console.WriteLine) { WatchVideos = options.AutoplayVideos };
                world.InputSource = player;
                world.SetService(player);
            }
        }

        world.Log.Info($"Phalanx: content {contentRoot}, data {dataFolder}, seed {world.Random.Seed}");
        return world;
    }
}
