using Phalanx.Engine.Content;

namespace Phalanx.Engine.Effects;

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds from the start of the cycle.</summary>
    [Range(0, 3600)]
    public float Time { get; set; }

    [Range(0, 100000)]
    public int Count { get; set; } = 10;

    /// <summary>When above <see cref="Count"/>, a random count from Count to MaxCount is emitted.</summary>
    [Range(0, 100000)]
    public int MaxCount { get; set; }
}
