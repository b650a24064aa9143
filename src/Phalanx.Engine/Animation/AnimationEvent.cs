namespace Phalanx.Engine.Animation;

/// <summary>A call at a normalised time of a clip, delivered to the receivers on the animated object.</summary>
public sealed class AnimationEvent
{
    /// <summary>Normalised clip time, 0 to 1.</summary>
    [Content.Range(0, 1)]
    public float Time { get; set; }

    public string Function { get; set; } = string.Empty;

    public string? String { get; set; }

    public float Float { get; set; }

    public int Int { get; set; }
}
