/*
 * Turns the argument list into a LaunchOptions record in two passes. The first walks the arguments
 * once and stores each flag; TryValue and TryCount read what follows a flag and move the shared
 * index past it. The second checks combinations, and has to wait for the whole line because flags
 * may come in any order. The first problem found ends parsing with one message, so the order of
 * the checks decides which message a line with several mistakes gets.
 */
using System.Globalization;

namespace Phalanx.Desktop;

/// <summary>Reads the command line; a bad flag gives a message naming it.</summary>
internal static class LaunchOptionsParser
{
    /// <summary>
    /// This text is kept in step by hand: a new flag needs a line here, a case in TryParse and a
    /// property in LaunchOptions. The indentation of the closing quotes is stripped from every
    /// line, so text must not start to the left of them.
    /// </summary>
    public const string Usage = """
        Usage: Phalanx [options]
          --headless            run without a window (nothing is drawn)
          --frames N            exit after N frames
          --screenshot PATH     with --frames: save the last frame as PNG (user interface included)
          --screenshot-every N  with --screenshot: also save every N-th frame beside it (PATH-000300.png)
          --seed N              seed of the world's random source
          --data-dir DIR        folder for preferences, saves and the log
          --content DIR         content folder (default: the nearest content/ above the program)
          --bench-frames N      after a short warm-up, measure N frames and print one line of timings
          --demo-units N        show the engine demo scene with N moving units instead of the game
          --window WxH          open the window at W x H pixels (default 540x960)
          --fixed-step          step the world's clock by 1/60 s a frame in the window, as headless runs do (same frames, same picture)
          --frame-log PATH      write every frame's time and the world's object count to PATH (CSV) at exit
          --dev                 developer options (cheat buttons, debug level loader)
          --start-level N       with --dev: a fresh save starts at campaign level N
          --perk-objects        with --dev: the squad gets every perk that puts objects in the world (turret, drone,
                                mines, grenades, shock wave) as each level's play starts
          --survive-stage N     with --dev: a survive level's enemies start at stage N
          --autoplay N          let the autoplay player play N levels through the screens and the stick, then exit
          --autoplay-videos     with --autoplay: claim each result with the rewarded video ("x3") first
          --autoplay-through N  with --autoplay: stop once campaign level N is won
          --autoplay-tries K    with --autoplay: stop (exit 8) once one level is lost K times in a row
          --analytics-report    print the level funnel and advertising counts of the data folder's analytics and exit
          --author PATH         check a level file (or every level file in a folder) and exit
          --preview-level NAME  show the level NAME (content/levels/NAME.json) from above, with a legend
          --preview-all DIR     save a picture of every level from above as DIR/NAME.png, then exit
          --scene NAME          load content/scenes/NAME instead of the game's start-up (SquadTest: the squad)
          --verbose             show every log line on the console (default: warnings and errors; the log file has all)
          --mute                no sound for this run (the saved sound switch is left alone)
          --survive NAME        start the survive level NAME (content/levels/NAME.json) as the survive list would
          --open-screen NAME    with --dev: open that screen (Pause, Settings, SelectSurviveLevel, ...) after start-up
          --record FILE         write the seed, content version and input of this run to FILE when it ends
          --replay FILE         play FILE back (headless or in the window) and check it ends the same way
          --balance SEEDS LEVELS OUT  autoplay levels 1..LEVELS with seeds 1..SEEDS in parallel processes; write OUT/balance.csv and .png
          --watch               reload a changed level or settings file at the next level start (a bad one is reported, the game goes on)
          --help                show this text
        """;

    /// <summary>
    /// Frame count for --preview-level with --screenshot when --frames is not given; an explicit
    /// --frames wins.
    /// </summary>
    public const int PreviewFrames = 10;

    /// <summary>The smallest window the host allows, and more than any screen has.</summary>
    public const int MinWindowWidth = 180;
    public const int MinWindowHeight = 320;
    /// <summary>
    /// Applies to width and height alike: a side of 16384 passes and 16385 is refused.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Returns true with a null error, or false with a message. After a failure, options still
    /// holds the flags read before it, so callers should use it only when the result is true.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        // The loop needs an index rather than foreach because the helpers advance i over the
        // values they take. For "--frames 10 --mute", i goes from 0 to 1 inside TryCount, and the
        // loop's own step then lands on "--mute".
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Matching is exact and case-sensitive. A repeated flag is not an error: each case
            // replaces its own property, so the last value given wins.
            switch (arg)
            {
                // Switches take no value. In "--headless true" the word "true" is read as the next
                // option and refused as unknown.
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fixed-step":
                    options = options with { FixedStep = true };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--watch":
                    options = options with { Watch = true };
                    break;
                case "--dev":
                    options = options with { Dev = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--analytics-report":
                    options = options with { AnalyticsReport = true };
                    break;
                case "--autoplay-videos":
                    options = options with { AutoplayVideos = true };
                    break;
                // Help only sets a property and parsing goes on, so a bad option later on the line
                // still makes TryParse return false.
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    // The minimum is 1 because --screenshot saves the last frame, and a run of no
                    // frames has none.
                    if (!TryCount(args, ref i, 1, out var frames, out error))
                    {
                        return false;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--screenshot-every":
                    if (!TryCount(args, ref i, 1, out var every, out error))
                    {
                        return false;
                    }

                    options = options with { ScreenshotEvery = every };
                    break;
                case "--bench-frames":
                    // HeadlessRunner creates its FrameStats with this number as the capacity, so
                    // at least one frame is measured.
                    if (!TryCount(args, ref i, 1, out var bench, out error))
                    {
                        return false;
                    }

                    options = options with { BenchFrames = bench };
                    break;
                case "--demo-units":
                    // Zero is allowed here, unlike for the other counts: it asks for a scene with
                    // no moving units, while leaving the flag out keeps DemoUnits null.
                    if (!TryCount(args, ref i, 0, out var units, out error))
                    {
                        return false;
                    }

                    options = options with { DemoUnits = units };
                    break;
                case "--start-level":
                    if (!TryCount(args, ref i, 1, out var startLevel, out error))
                    {
                        return false;
                    }

                    options = options with { StartLevel = startLevel };
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out var sizeText, out error))
                    {
                        return false;
                    }

                    // TryValue has only made sure that some text follows; the shape and the bounds
                    // are tested here, and one message covers both kinds of mistake.
                    if (!TryWindowSize(sizeText, out var width, out var height))
                    {
                        error = $"--window needs a size WxH of at least {MinWindowWidth}x{MinWindowHeight} and at most {MaxWindowSide} a side, not '{sizeText}'";
                        return false;
                    }

                    // Both sides are set together, so a test of WindowWidth alone tells whether
                    // --window was given.
                    options = options with { WindowWidth = width, WindowHeight = height };
                    break;
                case "--autoplay":
                    if (!TryCount(args, ref i, 1, out var levels, out error))
                    {
                        return false;
                    }

                    options = options with { Autoplay = levels };
                    break;
                case "--perk-objects":
                    options = options with { PerkObjects = true };
                    break;
                case "--survive-stage":
                    // The value is stored even without --dev; that rule is checked after the loop,
                    // so "--survive-stage 3 --dev" works as well as the reverse order.
                    if (!TryCount(args, ref i, 1, out var stage, out error))
                    {
                        return false;
                    }

                    options = options with { SurviveStage = stage };
                    break;
                case "--autoplay-through":
                    if (!TryCount(args, ref i, 1, out var through, out error))
                    {
                        return false;
                    }

                    options = options with { AutoplayThrough = through };
                    break;
                case "--autoplay-tries":
                    if (!TryCount(args, ref i, 1, out var tries, out error))
                    {
                        return false;
                    }

                    options = options with { AutoplayTries = tries };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out var seedText, out error))
                    {
                        return false;
                    }

                    // Unlike the counts, a seed may carry a sign. "-7" gets through TryValue,
                    // which refuses only a leading double dash, and parses here; a number outside
                    // the int range fails with the same message.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'";
                        return false;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot, out error))
                    {
                        return false;
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--frame-log":
                    // The path is kept as typed. FrameLog.Write resolves it and creates the folder
                    // when the run ends, so a path that cannot be written shows up only then.
                    if (!TryValue(args, ref i, out var frameLog, out error))
                    {
                        return false;
                    }

                    options = options with { FrameLogPath = frameLog };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dataDir, out error))
                    {
                        return false;
                    }

                    options = options with { DataDir = dataDir };
                    break;
                case "--content":
                    if (!TryValue(args, ref i, out var contentDir, out error))
                    {
                        return false;
                    }

                    options = options with { ContentDir = contentDir };
                    break;
                case "--author":
                    if (!TryValue(args, ref i, out var authorPath, out error))
                    {
                        return false;
                    }

                    options = options with { AuthorPath = authorPath };
                    break;
                case "--preview-level":
                    // The name is not looked up here; parsing touches no content files, so an
                    // unknown level is not reported by this method.
                    if (!TryValue(args, ref i, out var level, out error))
                    {
                        return false;
                    }

                    options = options with { PreviewLevel = level };
                    break;
                case "--preview-all":
                    if (!TryValue(args, ref i, out var previewDir, out error))
                    {
                        return false;
                    }

                    options = options with { PreviewAll = previewDir };
                    break;
                case "--survive":
                    if (!TryValue(args, ref i, out var survive, out error))
                    {
                        return false;
                    }

                    options = options with { Survive = survive };
                    break;
                case "--balance":
                    // Three values are read in turn, each call moving i on by one: for "--balance
                    // 3 5 out", i goes 0, 1, 2, 3. The || stops at the first that fails.
                    if (!TryCount(args, ref i, 1, out var balanceSeeds, out error) || !TryCount(args, ref i, 1, out var balanceLevels, out error) || !TryValue(args, ref i, out var balanceOut, out error))
                    {
                        // Replaces the helper's message, which names the argument at i. After the
                        // first value that is no longer the flag: "--balance 3" alone would
                        // otherwise report "3 needs a value".
                        error = "--balance needs SEEDS LEVELS OUT (two counts of at least 1 and a folder)";
                        return false;
                    }

                    options = options with { Balance = (balanceSeeds, balanceLevels, balanceOut) };
                    break;
                case "--record":
                    if (!TryValue(args, ref i, out var record, out error))
                    {
                        return false;
                    }

                    options = options with { RecordPath = record };
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out var replay, out error))
                    {
                        return false;
                    }

                    options = options with { ReplayPath = replay };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var scene, out error))
                    {
                        return false;
                    }

                    options = options with { Scene = scene };
                    break;
                case "--open-screen":
                    if (!TryValue(args, ref i, out var screenName, out error))
                    {
                        return false;
                    }

                    // The name is turned into a ScreenTypes value here, so a misspelt screen is
                    // reported before the game starts.
                    if (!Phalanx.Game.UI.DevScreenOpener.TryParse(screenName, out var screen))
                    {
                        error = $"--open-screen needs a screen name such as Pause or Settings, not '{screenName}'";
                        return false;
                    }

                    options = options with { OpenScreen = screen };
                    break;
                // Stray values end up here too: in "--frames 10 20" the 20 is an unknown option,
                // and so is "--frames=10", since a value must be its own argument.
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }

        // Must run before the check that --screenshot has --frames, which would otherwise refuse a
        // level still that relies on this default.
        if (options.ScreenshotPath is not null && options.Frames is null && options.PreviewLevel is not null)
        {
            // A still of a level needs only a few frames: the scene loads on the first.
            options = options with { Frames = PreviewFrames };
        }

        // Placed before the --frames check so that --screenshot-every on its own is told about the
        // missing path first.
        if (options.ScreenshotEvery is not null && options.ScreenshotPath is null)
        {
            error = "--screenshot-every needs --screenshot PATH (the numbered pictures are saved beside it)";
            return false;
        }

        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the screenshot is taken on the last frame)";
            return false;
        }

        // Frames filled in by the preview default cannot cause a refusal of their own here,
        // because that default needs --preview-level, which is refused anyway.
        if (options.PreviewAll is not null && (options.Headless || options.Frames is not null || options.ScreenshotPath is not null || options.PreviewLevel is not null))
        {
            error = "--preview-all draws in a window and names its own pictures; leave out --headless, --frames, --screenshot and --preview-level";
            return false;
        }

        // Refusing --dev also keeps out --open-screen: with --dev it fails here, and without it at
        // its own check further down.
        if (options.ReplayPath is not null && (options.RecordPath is not null || options.Autoplay is not null || options.Seed is not null || options.Dev || options.StartLevel is not null || options.Survive is not null || options.BenchFrames is not null || options.PerkObjects || options.SurviveStage is not null))
        {
            error = "--replay takes the seed, the start and the input from its file; leave out --record, --autoplay, --seed, --dev, --start-level, --survive and --bench-frames";
            return false;
        }

        // Either stop rule alone needs --autoplay, because it only ends a run that the autoplay
        // player is already making.
        if ((options.AutoplayThrough is not null || options.AutoplayTries is not null) && options.Autoplay is null)
        {
            error = "--autoplay-through and --autoplay-tries steer the autoplay player; add --autoplay N";
            return false;
        }

        // PerkObjects is a plain switch while SurviveStage is nullable, hence the two forms of
        // test; a stage counts as given whatever its number.
        if ((options.PerkObjects || options.SurviveStage is not null) && !options.Dev)
        {
            error = "--perk-objects and --survive-stage are developer options; add --dev";
            return false;
        }

        if (options.StartLevel is not null && !options.Dev)
        {
            error = "--start-level is a developer option; add --dev";
            return false;
        }

        if (options.OpenScreen is not null && !options.Dev)
        {
            error = "--open-screen is a developer option; add --dev";
            return false;
        }

        // In HeadlessRunner a benchmark's length is the warm-up plus N, and Frames is read only
        // without one, so a frame limit given with it would have no effect there.
        if (options.BenchFrames is not null && options.Frames is not null)
        {
            error = "--bench-frames runs its own number of frames; leave out --frames";
            return false;
        }

        if (options.WindowWidth is not null && options.Headless)
        {
            error = "--window sets the window's size; it cannot be combined with --headless";
            return false;
        }

        // One conflict is enough to refuse. A replay gets each frame's length from its file, and a
        // second source of time steps would compete with it.
        if (options.FixedStep && (options.Headless || options.RecordPath is not null || options.ReplayPath is not null))
        {
            error = "--fixed-step is for the window (headless runs step by 1/60 s already); it cannot be combined with --record or --replay, which keep their own frame lengths";
            return false;
        }

        // Headless runs have no renderer, so there would be no picture to save.
        if (options.ScreenshotPath is not null && options.Headless)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return false;
        }

        // Error is null at this point: it starts so, each successful read sets it to null again,
        // and every check that fills it returns at once.
        return true;
    }

    /// <summary>
    /// Reads the argument after the flag at i. On success i rests on the value, and the caller's
    /// loop steps past it; on failure i has not moved, so the message can name the flag.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        // A following "--" means the value was forgotten: "--scene --mute" reports --scene instead
        // of loading a scene called "--mute". A single dash is let through, which negative seeds
        // need.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = string.Empty;
            error = $"{args[i]} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>"540x960" (or with a capital X); both sides within the bounds.</summary>
    private static bool TryWindowSize(string text, out int width, out int height)
    {
        // Both out values must be set before the && chain, which can stop before either parse has
        // run.
        width = height = 0;
        // Splits at the first x: "540x960" gives 3, so the sides are "540" and "960". In
        // "540x960x2" the second part is "960x2", which does not parse.
        var x = text.IndexOfAny(['x', 'X']);
        // Above 0 rules out both a missing x (-1) and an empty width (0). An empty height, as in
        // "540x", fails its own parse. NumberStyles.None admits digits only, without signs or
        // spaces.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowWidth and <= MaxWindowSide
            && height is >= MinWindowHeight and <= MaxWindowSide;
    }

    /// <summary>
    /// Builds on TryValue for whole numbers with a lower bound, which the caller chooses. When it
    /// returns false, value may still hold a parsed number that was too small, so use it only on
    /// true.
    /// </summary>
    private static bool TryCount(IReadOnlyList<string> args, ref int i, int minimum, out int value, out string? error)
    {
        // Taken before TryValue moves i on to the value; afterwards args[i] would name the number
        // instead of the flag.
        var flag = args[i];
        value = 0;
        if (!TryValue(args, ref i, out var text, out error))
        {
            return false;
        }

        // Signs, spaces, decimals and numbers above int.MaxValue fail the parse; a number that
        // parses but is too small fails the second test. With minimum 1, "-3", "1.5" and "0" all
        // end in the same message.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < minimum)
        {
            error = $"{flag} needs a whole number of at least {minimum}, not '{text}'";
            return false;
        }

        return true;
    }
}
