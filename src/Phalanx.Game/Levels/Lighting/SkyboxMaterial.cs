using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>The sky drawn behind everything: a vertical gradient of three colours.</summary>
public sealed class SkyboxMaterial
{
    public Color Top { get; set; } = new(0.45f, 0.6f, 0.85f);

    public Color Horizon { get; set; } = new(0.7f, 0.8f, 0.9f);

    public Color Bottom { get; set; } = new(0.5f, 0.5f, 0.55f);
}
