namespace Phalanx.Desktop.Demo;

/// <summary>What the command line asks of the demo scene; a world service read by <see cref="DemoUnits"/>.</summary>
public sealed class DemoOptions
{
    /// <summary>Units to spawn; null keeps the scene's own count.</summary>
    public int? UnitCount { get; init; }
}
