/*
 * Supplies the linear blends that TweenRunner passes to each ValueTween; with t = 1.1 from an
 * overshooting ease, 10 to 20 gives 21, past the end value.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>The unclamped interpolations of the tweened value kinds.</summary>
internal static class TweenInterpolation
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Color, Color, float, Color> Colour = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
