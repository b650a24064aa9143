/*
 * Turns the parsed launch options into a running world, in an order where each step relies on the
 * one before. Create settles the content folder and checks any scene or level names given, then
 * has PrepareDataFolder prove the data folder writable, opens the log file there and constructs
 * the world. One start mode is then chosen, and the watch and mute options are applied on top of
 * whichever it was. Problems it recognises become a StartupException whose message is meant for
 * the player; once the world exists, the branches that refuse a start dispose it first, because
 * the caller never receives it.
 */
using Phalanx.Desktop.Demo;
using Phalanx.Desktop.Rendering;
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
        // The throw belongs to the default search alone: a given folder goes through
        // RequireContentFolder, and only a null from FindDefaultRoot ends the start here.
        contentRoot = options.ContentDir is { } given ? ContentNames.RequireContentFolder(given) : ContentStore.FindDefaultRoot()
            ?? throw new StartupException("No content folder found: run from the repository (content/content.json) or pass --content DIR.");
        if (!File.Exists(Path.Combine(contentRoot, "content.json")))
        {
            throw new StartupException($"{contentRoot} is not a content folder (it has no content.json).");
        }

        // Names are checked ahead of the data folder, so one that is refused leaves no folder or
        // log file behind.
        if (options.Scene is { } sceneName)
        {
            ContentNames.Require(contentRoot, "scenes", "--scene", sceneName);
        }

        if (options.PreviewLevel is { } levelName)
        {
            ContentNames.Require(contentRoot, Phalanx.Game.Levels.Authoring.LevelFile.FOLDER, "--preview-level", levelName);
        }

        // The absolute path returned here serves both the log file and the world, so the two
        // cannot end up in different folders.
        var dataFolder = PrepareDataFolder(options.DataDir ?? DataFolders.Default(Phalanx.Game.GameInfo.Title));
        FileLogSink file;
        try
        {
            file = new FileLogSink(Path.Combine(dataFolder, LogFileName), clock);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            throw new StartupException($"The log file {Path.Combine(dataFolder, LogFileName)} cannot be written ({e.Message}); pass --data-dir with a writable folder.", Program.ExitDataFolder);
        }

        // Assigned before the world is built, so the caller's variable already holds the open sink
        // if a later step throws.
        logFile = file;
        var storage = new StorageMonitor();
        DevKillHook.Attach(storage, Environment.GetEnvironmentVariable);
        World world;
        try
        {
            world = new World(new WorldOptions
            {
                Clock = clock,
                // A player who gives no seed gets a fresh one; it is logged below, so the run can be replayed with --seed.
                Seed = options.Seed ?? Environment.TickCount,
                ContentRoot = contentRoot,
                DataFolder = dataFolder,
                ComponentAssemblies = [typeof(Phalanx.Game.GameInfo).Assembly, typeof(WorldSetup).Assembly],
                LogSinks = [ConsoleSink(options), file],
                Storage = storage,
            });
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            throw new StartupException($"The data folder {dataFolder} cannot be used ({e.Message}).", Program.ExitDataFolder);
        }

        // The first option set wins, in the order DemoUnits, Scene, PreviewAll, PreviewLevel, then
        // the normal game. With both DemoUnits and Scene given, the demo loads, although the scene
        // name was still checked above. Content checks, survive, screen opening and autoplay
        // belong to the last branch and have no effect in the others.
        if (options.DemoUnits is not null)
        {
            // The source and the unit count are registered before the load is requested, so both
            // are in place whenever the scene is built.
            world.Scenes.AddSource(new ContentSceneSource(world));
            world.SetService(new DemoOptions { UnitCount = options.DemoUnits });
            world.Scenes.Load(DemoScene, SceneLoadMode.Single);
        }
        else if (options.Scene is not null)
        {
            GameSetup.Install(world);
            world.Scenes.Load(options.Scene, SceneLoadMode.Single);
        }
        else if (options.PreviewAll is not null)
        {
            // The host's preview tour loads the levels one by one.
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
            // Every settings and level file is checked before the game starts: a broken one ends the start here.
            var problems = Phalanx.Game.Core.StartupContentCheck.Run(world.Content);
            // Joins the same list as the other problems, so one failed start names them all.
            if (MeshDetailProblem(world.Content) is { } detail)
            {
                problems.Add(detail);
            }
            if (problems.Count > 0)
            {
                // Logged while the world still exists, since its log is reached through it. The
                // exception repeats the list for the player: two problems give "the content has 2
                // error(s):" and then one line each, indented by two spaces.
                foreach (var problem in problems)
                {
                    world.Log.Error(problem);
                }

                world.Dispose();
                throw new StartupException($"the content has {problems.Count} error(s):{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", problems)}", Program.ExitContent);
            }

            GameSetup.Install(world);
            // Services set between Install and Start are there for anything that looks them up
            // once the game starts; keep new launch settings in this gap.
            world.SetService(new Phalanx.Game.UI.DevOptions { Enabled = options.Dev, StartLevel = options.StartLevel, PerkObjects = options.PerkObjects, SurviveStage = options.SurviveStage });
            if (options.Survive is { } survive)
            {
                // A null request means the name matched no level; names then supplies the choices
                // for the message.
                var request = Phalanx.Game.Core.SurviveLaunchRequest.Resolve(world, survive, out var names);
                if (request is null)
                {
                    world.Dispose();
                    throw new StartupException($"--survive: no survive level '{survive}'; survive levels: {string.Join(", ", names)}");
                }

                world.SetService(request);
            }

            GameSetup.Start(world);
            if (options.OpenScreen is { } screen)
            {
                Phalanx.Game.UI.DevScreenOpener.Install(world, screen);
            }

            if (options.Autoplay is { } levels)
            {
                var player = new Phalanx.Game.Autoplay.AutoplayPlayer(levels, Console.WriteLine)
                {
                    WatchVideos = options.AutoplayVideos,
                    StopAfterLevel = options.AutoplayThrough,
                    GiveUpAfterLosses = options.AutoplayTries,
                };
                player.LevelFinished = new SoakReport(Console.WriteLine).OnLevelFinished;
                // The same player object feeds the input and is registered as a service, so other
                // code can find the run in progress.
                world.InputSource = player;
                world.SetService(player);
            }
        }

        // Outside the mode chain, so content is watched in demos and previews too.
        if (options.Watch)
        {
            var watcher = new ContentWatcher(world, contentRoot);
            world.AddSystem(watcher, WorldPhase.Input);
            world.SetService(watcher);
        }

        // Comes after the mode branches so that an audio system they install is found; with none
        // registered the option does nothing.
        if (options.Mute && world.GetService<Phalanx.Engine.Audio.AudioSystem>() is { } audio)
        {
            audio.Muted = true;
        }

        // Only a missing seed counts as picked: an explicit 0 is used as given and logged without
        // the suffix.
        var picked = options.Seed is null ? " (picked; replay with --seed)" : string.Empty;
        world.Log.Info($"Phalanx: content {contentRoot}, data {dataFolder}, seed {world.Random.Seed}{picked}");
        return world;
    }

    /// <summary>
    /// Creates the data folder and proves it can be written (a file replaced and deleted), so a folder that
    /// cannot keep progress stops the start with a message instead of failing at the first save.
    /// </summary>
    internal static string PrepareDataFolder(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            // Succeeds without writing anything when the folder already exists, which is why the
            // probe below is still needed.
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e) || e is ArgumentException or NotSupportedException)
        {
            // Malformed paths end here as well as write failures; an empty path, for instance,
            // makes GetFullPath throw an ArgumentException.
            throw new StartupException($"The data folder {path} cannot be created ({e.Message}); pass --data-dir with a writable folder.", Program.ExitDataFolder);
        }

        var probe = Path.Combine(full, ".write-check");
        try
        {
            AtomicFile.WriteAllBytes(probe, "ok"u8);
            // Inside the try, so a folder that accepts files but refuses to delete them is also
            // rejected.
            File.Delete(probe);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            throw new StartupException($"The data folder {full} cannot be written ({e.Message}): the game could not keep any progress. Pass --data-dir with a writable folder.", Program.ExitDataFolder);
        }

        return full;
    }

    /// <summary>The window's renderer reads its detail thresholds from the content too; a broken file is named at the start.</summary>
    internal static string? MeshDetailProblem(ContentStore content)
    {
        try
        {
            // The loaded settings are discarded; only whether loading throws matters. Null means
            // no problem, and exceptions other than ContentException pass through to the caller.
            content.LoadSettings<MeshDetailSettings>(MeshDetailSettings.RESOURCE_PATH);
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }
}
