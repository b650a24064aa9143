namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The forms of the lit shader. A software rasteriser pays for every value passed from vertices to pixels and
/// for every texture read, so plain-coloured materials use a form without texture coordinates.
/// </summary>
internal enum ShaderVariant
{
    /// <summary>Colour interpolated across each triangle, no texture.</summary>
    Plain,

    /// <summary>Colour taken from each triangle's last vertex (flat-faced meshes that share corners), no texture.</summary>
    Flat,

    /// <summary>Colour interpolated and multiplied by the material's main texture.</summary>
    Textured,
}
