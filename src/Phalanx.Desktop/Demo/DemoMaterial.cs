/*
 * Holds plain data that DemoEnvironment hands to World.Materials.Define property by property;
 * without a texture, MainTexture stays null.
 */
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Demo;

/// <summary>A material the demo scene declares.</summary>
public sealed class DemoMaterial
{
    public string Id { get; set; } = "default";

    public Color Color { get; set; } = Color.White;

    public string? MainTexture { get; set; }

    public bool Unlit { get; set; }
}
