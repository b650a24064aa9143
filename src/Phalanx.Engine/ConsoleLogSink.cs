namespace Phalanx.Engine;

/// <summary>
/// Writes log lines to the console: information to standard output, warnings and errors to standard error.
/// Only lines at or above <see cref="MinimumLevel"/> are written (warnings by default, so the many
/// information lines of a run, such as each remote value read, stay in the log file).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>Writes to the process's console.</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to the given writers instead of the console (tests, tools).</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        // Read the console's writers on each line: a test or tool may have redirected them since.
        if (level == LogLevel.Info)
        {
            (_out ?? Console.Out).WriteLine(message);
        }
        else
        {
            (_error ?? Console.Error).WriteLine($"[{level}] {message}");
        }
    }
}
