/*
 * Holds one stop of a ColorGradient, which blends between neighbouring stops.
 */
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

public sealed class GradientKey
{
    public float Time { get; set; }

    public Color Color { get; set; } = Color.White;
}
