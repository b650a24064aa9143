/*
 * Checks how a console sink splits log lines between an output and an error writer by level. The
 * second test puts a file sink on the same log to show that the console's filter is its own and
 * holds nothing back from other sinks.
 */
namespace Phalanx.Engine.Tests.Logging;

public class ConsoleLogSinkTests
{
    /// <summary>
    /// A null minimum leaves the sink at its default, which drops Info but lets Warning through.
    /// Info is written bare, while higher levels get a bracketed prefix and go to the error writer.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "", "")]
    [InlineData(null, LogLevel.Warning, "", "[Warning] m\n")]
    [InlineData(null, LogLevel.Error, "", "[Error] m\n")]
    [InlineData(LogLevel.Info, LogLevel.Info, "m\n", "")]
    [InlineData(LogLevel.Info, LogLevel.Warning, "", "[Warning] m\n")]
    [InlineData(LogLevel.Error, LogLevel.Warning, "", "")]
    public void WritesOnlyLinesAtOrAboveItsLevelToTheRightStream(LogLevel? minimum, LogLevel level, string expectedOut, string expectedError)
    {
        // Pinned newline, so the expected strings match on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, error);
        if (minimum is { } m)
        {
            sink.MinimumLevel = m;
        }

        sink.Write(level, "m");

        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedError, error.ToString());
    }

    [Fact]
    public void TheLogFileKeepsTheLinesTheConsoleLeavesOut()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var log = new Log();
            log.AddSink(new ConsoleLogSink(output, error));
            var path = Path.Combine(folder.FullName, "run.log");
            // Disposed before the file is read back, so that its lines are on disk.
            using (var file = new FileLogSink(path, new ManualClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), TimeSpan.Zero)))
            {
                log.AddSink(file);
                log.Info(">>>>>>>>>>> ads_interval / 60");
                log.Warning("slow frame");
            }

            Assert.Equal(string.Empty, output.ToString());
            Assert.Contains("slow frame", error.ToString(), StringComparison.Ordinal);
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // The level is padded to eight characters, and EndsWith skips whatever precedes it.
            Assert.EndsWith("Info    >>>>>>>>>>> ads_interval / 60", lines[0], StringComparison.Ordinal);
            Assert.EndsWith("Warning slow frame", lines[1], StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
