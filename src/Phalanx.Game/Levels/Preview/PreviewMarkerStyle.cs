using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Preview;

/// <summary>How the overhead preview draws one kind of object: a short label on a coloured badge.</summary>
public sealed class PreviewMarkerStyle
{
    /// <summary>Text on the badge (a few letters; a pick-up adds its count).</summary>
    public string Label { get; set; } = "?";

    /// <summary>Name of the kind in the legend.</summary>
    public string Name { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.Gray;

    /// <summary>Round badges for enemies, square ones for map objects.</summary>
    public bool Round { get; set; }
}
