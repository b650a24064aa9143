/*
 * Pins down the command line: which flags are read, which combinations are refused and what the
 * user is told. TryParse gives true with the options, or false with one message, and reads no
 * files, so the paths here need not exist. Accepted lines are compared with a whole LaunchOptions,
 * which also proves that no other option was touched. Refused lines are mostly compared word for
 * word, so a change of wording in the parser has to be made here too.
 */
namespace Phalanx.Desktop.Tests;

public class LaunchOptionsParserTests
{
    [Fact]
    public void No_flags_run_the_game_in_a_window_until_closed()
    {
        // An empty command line is valid. It leaves all options at their defaults and the error
        // null.
        Assert.True(LaunchOptionsParser.TryParse([], out var options, out var error));
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        // The seed may be negative, so a value with a single dash in front must not be taken for a
        // flag. Zero demo units is a real request for an empty scene and differs from leaving the
        // flag out, which gives null.
        string[] args = ["--frames", "120", "--screenshot", "out/a.png", "--seed", "-7", "--data-dir", "d", "--content", "c", "--demo-units", "0"];
        Assert.True(LaunchOptionsParser.TryParse(args, out var o, out _));
        Assert.Equal(new LaunchOptions { Frames = 120, ScreenshotPath = "out/a.png", Seed = -7, DataDir = "d", ContentDir = "c", DemoUnits = 0 }, o);
    }

    [Fact]
    public void Developer_options_are_read()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--dev", "--seed", "3"], out var o, out _));
        Assert.Equal(new LaunchOptions { Dev = true, Seed = 3 }, o);
        // Here --dev comes after the option that needs it. The rule can therefore be checked only
        // once the whole line has been read, not while each flag is met.
        Assert.True(LaunchOptionsParser.TryParse(["--start-level", "12", "--dev"], out var start, out _));
        Assert.Equal(new LaunchOptions { Dev = true, StartLevel = 12 }, start);
    }

    [Fact]
    public void Mute_is_read_for_windowed_and_headless_runs()
    {
        // The same flag is accepted together with --headless, unlike --window or --screenshot,
        // which need a window.
        Assert.True(LaunchOptionsParser.TryParse(["--mute", "--autoplay", "2", "--headless"], out var o, out _));
        Assert.Equal(new LaunchOptions { Mute = true, Autoplay = 2, Headless = true }, o);
        // The usage text is checked as well, so the flag can't be dropped from the help unnoticed.
        Assert.Contains("--mute", LaunchOptionsParser.Usage);
    }

    /// <summary>
    /// The names are those of the ScreenTypes enum, and letter case doesn't matter:
    /// "selectsurvivelevel" finds SelectSurviveLevel.
    /// </summary>
    [Theory]
    [InlineData("Pause", Phalanx.Game.UI.ScreenTypes.Pause)]
    [InlineData("selectsurvivelevel", Phalanx.Game.UI.ScreenTypes.SelectSurviveLevel)]
    [InlineData("OpenChest", Phalanx.Game.UI.ScreenTypes.OpenChest)]
    public void A_screen_to_open_is_read_by_name_with_the_developer_options(string name, Phalanx.Game.UI.ScreenTypes screen)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--dev", "--open-screen", name], out var o, out _));
        Assert.Equal(new LaunchOptions { Dev = true, OpenScreen = screen }, o);
    }

    [Fact]
    public void A_fixed_step_is_read_for_windowed_runs()
    {
        // A fixed step goes together with a frame count and a screenshot, so a windowed picture
        // can be taken after a set number of equal steps.
        Assert.True(LaunchOptionsParser.TryParse(["--fixed-step", "--frames", "90", "--screenshot", "a.png"], out var o, out _));
        Assert.Equal(new LaunchOptions { FixedStep = true, Frames = 90, ScreenshotPath = "a.png" }, o);
        Assert.Contains("--fixed-step", LaunchOptionsParser.Usage);
    }

    /// <summary>
    /// Headless runs, recordings and replays settle the frame lengths themselves, so a second
    /// source for them is refused instead of one silently winning.
    /// </summary>
    [Theory]
    [InlineData("--fixed-step --headless")]
    [InlineData("--fixed-step --record r.replay")]
    [InlineData("--fixed-step --replay r.replay")]
    public void A_fixed_step_is_refused_where_the_frame_lengths_are_set_otherwise(string line)
    {
        Assert.False(LaunchOptionsParser.TryParse(line.Split(' '), out _, out var error));
        Assert.StartsWith("--fixed-step is for the window", error);
    }

    /// <summary>
    /// "15" has a case of its own because .NET's enum parsing also accepts numbers, which would let
    /// a value through that is not a screen name. The first line has a good name but no --dev, and
    /// the last has no name at all.
    /// </summary>
    [Theory]
    [InlineData("--open-screen Pause", "--open-screen is a developer option; add --dev")]
    [InlineData("--dev --open-screen Paws", "--open-screen needs a screen name such as Pause or Settings, not 'Paws'")]
    [InlineData("--dev --open-screen 15", "--open-screen needs a screen name such as Pause or Settings, not '15'")]
    [InlineData("--dev --open-screen", "--open-screen needs a value")]
    public void A_screen_to_open_needs_the_developer_options_and_a_real_name(string line, string message)
    {
        Assert.False(LaunchOptionsParser.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// This flag takes the three arguments after it as one value, so a single tuple holds seeds,
    /// levels and folder. One seed and one level are the smallest run allowed.
    /// </summary>
    [Theory]
    [InlineData("--balance 5 30 out/b", 5, 30, "out/b")]
    [InlineData("--balance 1 1 x", 1, 1, "x")]
    public void The_balance_report_reads_seeds_levels_and_folder(string line, int seeds, int levels, string folder)
    {
        Assert.True(LaunchOptionsParser.TryParse(line.Split(' '), out var o, out _));
        Assert.Equal(new LaunchOptions { Balance = (seeds, levels, folder) }, o);
    }

    /// <summary>
    /// A missing folder, a count of zero and a count in words share one message, which states the
    /// whole form of the flag.
    /// </summary>
    [Theory]
    [InlineData("--balance 5 30")]
    [InlineData("--balance 0 30 out")]
    [InlineData("--balance five 30 out")]
    public void The_balance_report_needs_two_counts_and_a_folder(string line)
    {
        Assert.False(LaunchOptionsParser.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal("--balance needs SEEDS LEVELS OUT (two counts of at least 1 and a folder)", error);
    }

    [Fact]
    public void The_perk_objects_and_survive_stage_are_developer_options()
    {
        // The stage is given with a survive level and --dev, and the perk objects can be added to
        // the same run.
        Assert.True(LaunchOptionsParser.TryParse(["--dev", "--survive", "Survive_05", "--survive-stage", "6", "--perk-objects"], out var o, out _));
        Assert.Equal(new LaunchOptions { Dev = true, Survive = "Survive_05", SurviveStage = 6, PerkObjects = true }, o);
        // One rule covers both flags, so the message names both even when only one was given.
        Assert.False(LaunchOptionsParser.TryParse(["--perk-objects"], out _, out var error));
        Assert.Equal("--perk-objects and --survive-stage are developer options; add --dev", error);
        // Stages count from 1, so 0 is refused even with --dev present.
        Assert.False(LaunchOptionsParser.TryParse(["--dev", "--survive-stage", "0"], out _, out _));
    }

    [Fact]
    public void The_autoplay_stop_and_give_up_counts_are_read_and_need_autoplay()
    {
        // The total, the level to stop after and the number of tries are separate options, and all
        // three can be set for one run.
        Assert.True(LaunchOptionsParser.TryParse(["--autoplay", "90", "--autoplay-through", "30", "--autoplay-tries", "3"], out var o, out _));
        Assert.Equal(new LaunchOptions { Autoplay = 90, AutoplayThrough = 30, AutoplayTries = 3 }, o);
        // Without --autoplay there is no player to steer, so the flag is refused rather than
        // ignored.
        Assert.False(LaunchOptionsParser.TryParse(["--autoplay-through", "30"], out _, out var error));
        Assert.Equal("--autoplay-through and --autoplay-tries steer the autoplay player; add --autoplay N", error);
        // With zero tries the player would give up before its first attempt, so at least 1 is
        // needed.
        Assert.False(LaunchOptionsParser.TryParse(["--autoplay", "9", "--autoplay-tries", "0"], out _, out _));
    }

    /// <summary>
    /// Seed, autoplay and recording each clash with what the replay file already fixes. A replay
    /// run with another seed would no longer repeat the recorded one.
    /// </summary>
    [Theory]
    [InlineData("--replay r.txt --seed 3")]
    [InlineData("--replay r.txt --autoplay 2")]
    [InlineData("--replay r.txt --record s.txt")]
    public void A_replay_takes_its_seed_and_start_from_its_file(string line)
    {
        Assert.False(LaunchOptionsParser.TryParse(line.Split(' '), out _, out var error));
        Assert.StartsWith("--replay takes the seed", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_benchmark_is_read()
    {
        // The benchmark has its own frame count, so Frames stays unset here. Giving both is
        // refused in the table of bad lines below.
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--bench-frames", "600", "--demo-units", "500"], out var o, out _));
        Assert.Equal(new LaunchOptions { Headless = true, BenchFrames = 600, DemoUnits = 500 }, o);
    }

    /// <summary>
    /// The separator may be x or X, and 180x320 is the smallest size accepted, so the last case
    /// sits right on the limit.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("180x320", 180, 320)]
    public void The_window_size_is_read(string size, int width, int height)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--window", size, "--bench-frames", "10"], out var o, out _));
        Assert.Equal(new LaunchOptions { WindowWidth = width, WindowHeight = height, BenchFrames = 10 }, o);
    }

    [Fact]
    public void The_frame_log_path_is_read()
    {
        // The log needs no window, so it can be combined with a headless autoplay run.
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--autoplay", "2", "--frame-log", "out/frames.csv"], out var o, out _));
        Assert.Equal(new LaunchOptions { Headless = true, Autoplay = 2, FrameLogPath = "out/frames.csv" }, o);
        // As the last argument the flag has nothing after it, and the parser has to notice that
        // instead of reading past the end.
        Assert.False(LaunchOptionsParser.TryParse(["--frame-log"], out _, out var error));
        Assert.Equal("--frame-log needs a value", error);
    }

    [Fact]
    public void Level_tool_flags_are_read_and_a_level_still_needs_no_frame_count()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--author", "content/levels"], out var author, out _));
        Assert.Equal(new LaunchOptions { AuthorPath = "content/levels" }, author);
        // A screenshot normally demands --frames, but a level preview fills in PreviewFrames
        // itself. The expected options therefore hold a frame count that the line never gave.
        Assert.True(LaunchOptionsParser.TryParse(["--preview-level", "Level_07", "--screenshot", "l.png"], out var preview, out _));
        Assert.Equal(new LaunchOptions { PreviewLevel = "Level_07", ScreenshotPath = "l.png", Frames = LaunchOptionsParser.PreviewFrames }, preview);
        // This flag takes a folder and leaves Frames and ScreenshotPath unset, because the run
        // names its own pictures.
        Assert.True(LaunchOptionsParser.TryParse(["--preview-all", "out/previews"], out var all, out _));
        Assert.Equal(new LaunchOptions { PreviewAll = "out/previews" }, all);
    }

    [Fact]
    public void A_content_scene_can_be_asked_for_by_name()
    {
        // The name is kept as typed. Whether such a scene exists is not decided here, so parsing
        // works without a content folder.
        Assert.True(LaunchOptionsParser.TryParse(["--scene", "SquadTest", "--frames", "120", "--screenshot", "s.png"], out var o, out _));
        Assert.Equal(new LaunchOptions { Scene = "SquadTest", Frames = 120, ScreenshotPath = "s.png" }, o);
    }

    [Fact]
    public void A_survive_level_can_be_asked_for_by_name()
    {
        // Unlike --start-level, a survive level can be chosen without --dev.
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--survive", "Survive_01", "--autoplay", "1"], out var o, out _));
        Assert.Equal(new LaunchOptions { Headless = true, Survive = "Survive_01", Autoplay = 1 }, o);
    }

    /// <summary>
    /// The table goes from missing values to unknown flags, bad numbers, bad sizes and forbidden
    /// pairs. A flag followed by another flag counts as having no value, as in "--data-dir
    /// --headless". Frame counts start at 1 but demo units at 0, and a seed of 99999999999 fails
    /// because it doesn't fit a 32-bit integer. For the window, both sides must be present and in
    /// range: 540x lacks its height, 100x960 is too narrow and 540x99999 passes the limit of 16384.
    /// </summary>
    [Theory]
    [InlineData("--survive", "--survive needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--author", "--author needs a value")]
    [InlineData("--preview-level --headless", "--preview-level needs a value")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--bench-frames 1.5", "--bench-frames needs a whole number of at least 1, not '1.5'")]
    [InlineData("--demo-units -1", "--demo-units needs a whole number of at least 0, not '-1'")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--window 540", "--window needs a size WxH of at least 180x320 and at most 16384 a side, not '540'")]
    [InlineData("--window 540x", "--window needs a size WxH of at least 180x320 and at most 16384 a side, not '540x'")]
    [InlineData("--window 100x960", "--window needs a size WxH of at least 180x320 and at most 16384 a side, not '100x960'")]
    [InlineData("--window 540x-960", "--window needs a size WxH of at least 180x320 and at most 16384 a side, not '540x-960'")]
    [InlineData("--window 540x99999", "--window needs a size WxH of at least 180x320 and at most 16384 a side, not '540x99999'")]
    [InlineData("--headless --window 540x960", "--window sets the window's size; it cannot be combined with --headless")]
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N (the screenshot is taken on the last frame)")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window; it cannot be combined with --headless")]
    [InlineData("--preview-all out --headless", "--preview-all draws in a window and names its own pictures; leave out --headless, --frames, --screenshot and --preview-level")]
    [InlineData("--preview-all out --frames 5", "--preview-all draws in a window and names its own pictures; leave out --headless, --frames, --screenshot and --preview-level")]
    [InlineData("--start-level 12", "--start-level is a developer option; add --dev")]
    [InlineData("--dev --start-level 0", "--start-level needs a whole number of at least 1, not '0'")]
    [InlineData("--frames 2 --bench-frames 10", "--bench-frames runs its own number of frames; leave out --frames")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_flag(string commandLine, string expected)
    {
        // Each line is meant to break one rule. The headless screenshot case includes --frames 2,
        // for example, because without it the rule that a screenshot needs a frame count could
        // answer first.
        Assert.False(LaunchOptionsParser.TryParse(commandLine.Split(' '), out _, out var error));
        // The full text is compared, so the message has to name the flag and repeat the refused
        // value exactly as it was typed.
        Assert.Equal(expected, error);
    }
}
