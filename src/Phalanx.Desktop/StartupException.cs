namespace Phalanx.Desktop;

/// <summary>A start-up problem the player can fix; printed without a stack trace, exiting with <see cref="ExitCode"/>.</summary>
internal sealed class StartupException(string message, int exitCode = Program.ExitStartup) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
