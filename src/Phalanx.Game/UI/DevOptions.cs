using Phalanx.Engine;

namespace Phalanx.Game.UI;

/// <summary>
/// Developer options, set by the host as a world service. The cheat buttons and the debug level loader
/// exist only when <see cref="Enabled"/> is true (the desktop's <c>--dev</c> flag).
/// </summary>
public sealed class DevOptions
{
    public const string FLAG = "--dev";

    public bool Enabled { get; init; }

    /// <summary>Campaign level (1 = the first) a fresh save starts at, for measuring later levels; null keeps the first.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The start level, when developer options are on and one was asked for.</summary>
    public static int? StartLevelOf(World world) => world.GetService<DevOptions>() is { Enabled: true, StartLevel: { } n } ? n : null;

    public static DevOptions FromArgs(IEnumerable<string> args) => new() { Enabled = args.Contains(FLAG, StringComparer.Ordinal) };

    public static bool IsEnabled(World world) => world.GetService<DevOptions>()?.Enabled == true;
}
