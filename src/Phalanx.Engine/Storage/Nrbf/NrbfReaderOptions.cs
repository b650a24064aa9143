namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Limits that keep a hostile or damaged payload from costing more than a save file ever needs.
/// The defaults are far above what the game writes and far below what would strain the machine.
/// </summary>
public sealed class NrbfReaderOptions
{
    public static NrbfReaderOptions Default { get; } = new();

    /// <summary>Bytes the payload may occupy up to and including its end record.</summary>
    public long MaxBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Records (classes, arrays, strings, primitives) the payload may contain.</summary>
    public int MaxRecords { get; init; } = 100_000;

    /// <summary>Elements a single array may declare.</summary>
    public int MaxArrayLength { get; init; } = 1_000_000;

    /// <summary>Elements all arrays together may declare; runs of nulls cost their full length.</summary>
    public long MaxTotalArrayElements { get; init; } = 4_000_000;

    /// <summary>How deeply classes and arrays may nest below the root (the root is depth 1).</summary>
    public int MaxDepth { get; init; } = 64;
}
