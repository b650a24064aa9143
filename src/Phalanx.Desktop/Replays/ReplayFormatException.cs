namespace Phalanx.Desktop.Replays;

/// <summary>A replay file that cannot be played, with the file and the line at fault.</summary>
internal sealed class ReplayFormatException(string message) : Exception(message);
