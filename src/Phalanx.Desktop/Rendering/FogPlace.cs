namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Where a form of the lit shader works out its fog. A software rasteriser pays for every value passed from
/// vertices to pixels, so each draw takes the cheapest place that keeps its picture.
/// </summary>
internal enum FogPlace
{
    /// <summary>At the vertices, folded into the colour: nothing extra passed. Exact when fog is off.</summary>
    Folded,

    /// <summary>At the vertices, passed to the pixels as one smooth factor (flat colours, textures).</summary>
    Factor,

    /// <summary>At every pixel, from the world position (the ground, whose corners lie beyond the fog's end).</summary>
    Pixel,
}
