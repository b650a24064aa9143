/*
 * Checks that the parsed --verbose flag decides the lowest level the console sink lets through.
 */
using Phalanx.Engine;

namespace Phalanx.Desktop.Tests;

public class ConsoleFilterTests
{
    [Theory]
    [InlineData("", LogLevel.Warning)]
    [InlineData("--verbose", LogLevel.Info)]
    [InlineData("--headless --verbose --autoplay 3", LogLevel.Info)]
    public void The_console_shows_warnings_and_errors_unless_verbose(string commandLine, LogLevel expected)
    {
        // Splitting an empty string gives one empty argument rather than none, so the case without
        // flags needs its own empty array.
        var args = commandLine.Length == 0 ? Array.Empty<string>() : commandLine.Split(' ');
        Assert.True(LaunchOptionsParser.TryParse(args, out var options, out var error), error);
        Assert.Equal(expected, WorldSetup.ConsoleSink(options).MinimumLevel);
    }
}
