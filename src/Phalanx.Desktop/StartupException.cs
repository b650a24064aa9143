namespace Phalanx.Desktop;

/// <summary>A start-up problem the player can fix; printed without a stack trace.</summary>
internal sealed class StartupException(string message) : Exception(message);
