using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Camera;

/// <summary>How the level camera shakes: how long a shake lasts, how fast it trembles, and the largest offset.</summary>
public sealed class CameraShakeSettings
{
    /// <summary>Seconds of game time a shake takes to die away.</summary>
    [Range(0.01, 5)]
    public float Duration { get; set; } = 0.3f;

    /// <summary>Trembles per second.</summary>
    [Range(0.1, 100)]
    public float Frequency { get; set; } = 25f;

    /// <summary>Largest offset in world units, however many shakes pile up.</summary>
    [Range(0, 10)]
    public float MaxStrength { get; set; } = 0.6f;
}
