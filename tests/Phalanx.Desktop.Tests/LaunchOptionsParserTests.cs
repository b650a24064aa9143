namespace Phalanx.Desktop.Tests;

public class LaunchOptionsParserTests
{
    [Fact]
    public void No_flags_run_the_game_in_a_window_until_closed()
    {
        Assert.True(LaunchOptionsParser.TryParse([], out var options, out var error));
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        string[] args = ["--frames", "120", "--screenshot", "out/a.png", "--seed", "-7", "--data-dir", "d", "--content", "c", "--demo-units", "0"];
        Assert.True(LaunchOptionsParser.TryParse(args, out var o, out _));
        Assert.Equal(new LaunchOptions { Frames = 120, ScreenshotPath = "out/a.png", Seed = -7, DataDir = "d", ContentDir = "c", DemoUnits = 0 }, o);
    }

    [Fact]
    public void Developer_options_are_read()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--dev", "--seed", "3"], out var o, out _));
        Assert.Equal(new LaunchOptions { Dev = true, Seed = 3 }, o);
    }

    [Theory]
    [InlineData("Pause", Phalanx.Game.UI.ScreenTypes.Pause)]
    [InlineData("selectsurvivelevel", Phalanx.Game.UI.ScreenTypes.SelectSurviveLevel)]
    [InlineData("OpenChest", Phalanx.Game.UI.ScreenTypes.OpenChest)]
    public void A_screen_to_open_is_read_by_name_with_the_developer_options(string name, Phalanx.Game.UI.ScreenTypes screen)
    {
        Assert.True(LaunchOptionsParser.TryParse(["--dev", "--open-screen", name], out var o, out _));
        Assert.Equal(new LaunchOptions { Dev = true, OpenScreen = screen }, o);
    }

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

    [Fact]
    public void Headless_benchmark_is_read()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--headless", "--bench-frames", "600", "--demo-units", "500"], out var o, out _));
        Assert.Equal(new LaunchOptions { Headless = true, BenchFrames = 600, DemoUnits = 500 }, o);
    }

    [Fact]
    public void Level_tool_flags_are_read_and_a_level_still_needs_no_frame_count()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--author", "content/levels"], out var author, out _));
        Assert.Equal(new LaunchOptions { AuthorPath = "content/levels" }, author);
        Assert.True(LaunchOptionsParser.TryParse(["--preview-level", "Level_07", "--screenshot", "l.png"], out var preview, out _));
        Assert.Equal(new LaunchOptions { PreviewLevel = "Level_07", ScreenshotPath = "l.png", Frames = LaunchOptionsParser.PreviewFrames }, preview);
    }

    [Fact]
    public void A_content_scene_can_be_asked_for_by_name()
    {
        Assert.True(LaunchOptionsParser.TryParse(["--scene", "SquadTest", "--frames", "120", "--screenshot", "s.png"], out var o, out _));
        Assert.Equal(new LaunchOptions { Scene = "SquadTest", Frames = 120, ScreenshotPath = "s.png" }, o);
    }

    [Theory]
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
    [InlineData("--seed 99999999999", "--seed needs a whole number, not '99999999999'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N (the screenshot is taken on the last frame)")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window; it cannot be combined with --headless")]
    [InlineData("--frames 2 --bench-frames 10", "--bench-frames runs its own number of frames; leave out --frames")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_flag(string commandLine, string expected)
    {
        Assert.False(LaunchOptionsParser.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }
}
