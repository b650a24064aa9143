/*
 * Ties recording and replaying into a desktop run in three steps. Prepare runs before the world
 * exists: it checks or gathers content version and saves, and makes the clock. Attach then puts a
 * ReplayRecorder or ReplayPlayer in as the world's input source and frame driver, and Finish
 * writes the recording or judges the replay. Both sides share one ReplayFile, which the recorder
 * fills and the player only reads. If both paths are given, replaying wins, because Prepare and
 * Attach look at ReplayPath first.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Storage;

namespace Phalanx.Desktop.Replays;

/// <summary>
/// The desktop's side of --record and --replay: checks before the world is built (content version, a fresh
/// data folder), the clock both use, and the report at the end.
/// </summary>
internal sealed class ReplaySession
{
    /// <summary>
    /// Exit code for a replay that stopped before its last frame or ended with another outcome than
    /// the recorded one.
    /// </summary>
    public const int ExitDiffers = 7;

    private readonly LaunchOptions _options;
    private readonly ReplayFile _file;
    private ReplayRecorder? _recorder;
    private ReplayPlayer? _player;

    private ReplaySession(LaunchOptions options, ReplayFile file, ManualClock clock)
    {
        _options = options;
        _file = file;
        Clock = clock;
    }

    public ManualClock Clock { get; }

    /// <summary>Null without --record or --replay. A replay's options (seed, developer start) replace the command line's.</summary>
    public static ReplaySession? Prepare(ref LaunchOptions options)
    {
        if (options.RecordPath is null && options.ReplayPath is null)
        {
            return null;
        }

        var contentRoot = options.ContentDir is { } given ? ContentNames.RequireContentFolder(given) : ContentStore.FindDefaultRoot()
            ?? throw new StartupException("No content folder found: run from the repository (content/content.json) or pass --content DIR.");
        // Hashes every file under the content folder, so a changed, added or renamed file gives
        // another version and older recordings are refused below.
        var version = ContentVersion.Of(contentRoot);
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Default(Phalanx.Game.GameInfo.Title));
        if (options.ReplayPath is { } replayPath)
        {
            ReplayFile file;
            try
            {
                file = ReplayFile.Read(replayPath);
            }
            catch (ReplayFormatException e)
            {
                // Turned into a start-up error so that a bad replay file ends with its message and
                // the bad-arguments exit code.
                throw new StartupException(e.Message, Program.ExitBadArguments);
            }

            if (file.ContentVersion != version)
            {
                // Cutting to 12 characters cannot fail: Parse accepts only 64 digits, and the
                // computed hash has as many.
                throw new StartupException($"{replayPath} was recorded with other content (version {file.ContentVersion[..12]}, this content folder {contentRoot} is {version[..12]}); play it with the content it was made with.", Program.ExitBadArguments);
            }

            // The replay starts from the saves it recorded; it never overwrites a player's progress.
            if (Directory.Exists(dataFolder) && Directory.EnumerateFiles(dataFolder).Any(f => Path.GetFileName(f) == "prefs.json" || f.EndsWith(".dat", StringComparison.Ordinal)))
            {
                throw new StartupException($"--replay needs a fresh data folder, and {dataFolder} holds saves; pass --data-dir with an empty folder.", Program.ExitBadArguments);
            }

            // Nothing is written until the content and fresh-folder checks have passed. The names
            // can be joined to the folder as they are, because Parse accepts only plain file
            // names.
            Directory.CreateDirectory(dataFolder);
            foreach (var (name, bytes) in file.Files)
            {
                File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);
            }

            // The parameter is a ref, so the caller goes on with the recorded seed and start
            // options; the rest of the command line stays as given.
            options = options with { Seed = file.Seed, Dev = file.Dev, StartLevel = file.StartLevel, Survive = file.Survive, PerkObjects = file.PerkObjects, SurviveStage = file.SurviveStage };
            return new ReplaySession(options, file, new ManualClock(file.StartUtc, TimeSpan.FromMinutes(file.LocalOffsetMinutes)));
        }

        var now = DateTime.UtcNow;
        // The file stores the offset in whole minutes, so it is rounded here and the recording's
        // own clock gets the rounded value too. Otherwise local time could differ between the
        // recording and its replay.
        var offset = TimeSpan.FromMinutes(Math.Round(TimeZoneInfo.Local.GetUtcOffset(now).TotalMinutes));
        var record = new ReplayFile
        {
            ContentVersion = version,
            StartUtc = now,
            LocalOffsetMinutes = (int)offset.TotalMinutes,
            Dev = options.Dev,
            StartLevel = options.StartLevel,
            Survive = options.Survive,
            PerkObjects = options.PerkObjects,
            SurviveStage = options.SurviveStage,
        };
        if (Directory.Exists(dataFolder))
        {
            foreach (var path in Directory.EnumerateFiles(dataFolder).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(path);
                // The same names and size limit that Parse enforces, so each file taken here is
                // one it will accept by name and size.
                if ((name == "prefs.json" || name.EndsWith(".dat", StringComparison.Ordinal)) && new FileInfo(path).Length <= ReplayFile.MaxSavedFileBytes)
                {
                    record.Files[name] = File.ReadAllBytes(path);
                }
            }
        }

        return new ReplaySession(options, record, new ManualClock(now, offset));
    }

    /// <summary>Puts the recorder or the player between the world and its input.</summary>
    public void Attach(World world)
    {
        if (_options.ReplayPath is not null)
        {
            _player = new ReplayPlayer(_file, Clock);
            world.InputSource = _player;
            world.SetService<IFrameDriver>(_player);
            return;
        }

        // The seed is known only once the world exists, so it is filled in here and not in
        // Prepare; it has to be set before Finish writes the file.
        _file.Seed = world.Random.Seed;
        var delta = 1.0 / RaylibHost.TargetFps;
        // A headless run gives each frame the same fixed length. A window run measures real time,
        // with the fixed length for the first frame, which has none before it. The world's present
        // input source becomes the recorder's inner one, so it still supplies the input.
        _recorder = new ReplayRecorder(_file, Clock, _options.Headless ? () => delta : ReplayRecorder.MeasuredDelta(delta), world.InputSource);
        world.InputSource = _recorder;
        world.SetService<IFrameDriver>(_recorder);
    }

    /// <summary>Writes the recording, or compares the replay's outcome with the recorded one; null leaves the exit code alone.</summary>
    public int? Finish(World world)
    {
        if (_recorder is not null && _options.RecordPath is { } path)
        {
            _recorder.Finish(world, path);
            // The recorder holds this same file object and has just set its Outcome, so the line
            // shows what was written.
            Console.WriteLine($"replay: recorded {_file.FrameCount} frames to {path} ({_file.Outcome})");
            return null;
        }

        if (_player is null)
        {
            return null;
        }

        // Uses the number of frames played, not the number recorded, so a replay that was cut
        // short reports its real count.
        var outcome = ReplayOutcome.Of(world, _player.Played);
        if (!_player.IsOver)
        {
            Console.Error.WriteLine($"replay: stopped after {_player.Played} of {_file.FrameCount} frames ({outcome})");
            return ExitDiffers;
        }

        // Outcomes are compared as whole strings, so a difference in frames, level, coins or
        // errors is enough. A file without an end line has nothing to compare, and playing it to
        // its last frame gives 0.
        if (_file.Outcome is { } recorded && recorded != outcome)
        {
            Console.Error.WriteLine($"replay: the outcome differs: recorded {recorded}, played {outcome}");
            return ExitDiffers;
        }

        Console.WriteLine($"replay: same outcome ({outcome})");
        return 0;
    }
}
