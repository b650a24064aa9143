/*
 * Returns a new colour from every call and leaves the one passed in unchanged, so a caller must
 * use the result; no range is checked here.
 */
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Core.Utils;

/// <summary>Colour copies with channels replaced.</summary>
public static class ColorExtentions
{
    public static Color SetR(this Color c, float r) => c with { R = r };

    public static Color SetG(this Color c, float g) => c with { G = g };

    public static Color SetB(this Color c, float b) => c with { B = b };

    public static Color SetA(this Color c, float a) => c with { A = a };

    public static Color Set(this Color c, float r, float g, float b, float a) => new(r, g, b, a);
}
