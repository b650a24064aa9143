namespace Phalanx.Engine;

/// <summary>
/// How a world is built. A record, so a host that changes one part (the headless host's clock) copies the
/// rest with <c>with</c> and a new option is never dropped on the way.
/// </summary>
public sealed record WorldOptions
{
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>
    /// Seed of the world's random source. Always given, so every run can be replayed; a host that lets the
    /// player leave it out picks one and logs it.
    /// </summary>
    public required int Seed { get; init; }

    /// <summary>Folder holding the content files; null for a world without content (small tests).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The persistent data folder; null keeps preferences in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Log sinks attached before anything loads, so problems found in the data folder at start are reported.</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Watches the data folder's writes (file replacements, failures); a new one when not given.</summary>
    public Storage.StorageMonitor? Storage { get; init; }

    public ErrorPolicy ErrorPolicy { get; init; } = ErrorPolicy.Throw;

    /// <summary>Assemblies whose component types templates and scenes may name.</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = Array.Empty<System.Reflection.Assembly>();
}
