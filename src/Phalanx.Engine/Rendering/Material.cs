namespace Phalanx.Engine.Rendering;

/// <summary>
/// A shared surface description. Every renderer that names the same material id shares one instance, so
/// recolouring a material recolours all of them (location colour schemes rely on this).
/// </summary>
public sealed class Material
{
    internal Material(string id, int index)
    {
        Id = id;
        Index = index;
    }

    public string Id { get; }

    /// <summary>Dense index, stable for the world's lifetime, for renderers to bucket draws.</summary>
    public int Index { get; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Content path of the main texture, or null for a plain colour.</summary>
    public string? MainTexture { get; set; }

    /// <summary>Unlit materials ignore lights and fog (markers, effects).</summary>
    public bool Unlit { get; set; }
}
