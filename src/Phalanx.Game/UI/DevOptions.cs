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

    /// <summary>Every level's squad gets each perk that puts objects in the world as play starts (measuring the heaviest perk load).</summary>
    public bool PerkObjects { get; init; }

    /// <summary>Survive stage (1 = the first) a survive level's enemies start at, for measuring its later crowds; null keeps the first.</summary>
    public int? SurviveStage { get; init; }

    /// <summary>True when developer options are on and every perk object was asked for.</summary>
    public static bool GivesPerkObjects(World world) => world.GetService<DevOptions>() is { Enabled: true, PerkObjects: true };

    /// <summary>The survive start stage, when developer options are on and one was asked for.</summary>
    public static int? SurviveStageOf(World world) => world.GetService<DevOptions>() is { Enabled: true, SurviveStage: { } n } ? n : null;

    /// <summary>The start level, when developer options are on and one was asked for.</summary>
    public static int? StartLevelOf(World world) => world.GetService<DevOptions>() is { Enabled: true, StartLevel: { } n } ? n : null;

    public static DevOptions FromArgs(IEnumerable<string> args) => new() { Enabled = args.Contains(FLAG, StringComparer.Ordinal) };

    public static bool IsEnabled(World world) => world.GetService<DevOptions>()?.Enabled == true;
}
