using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>Maps layout units to screen pixels: per-axis scale, then offset. Composes canvas scale and rect scales.</summary>
internal readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 point) => point * Scale + Offset;

    public UiRectangle Apply(UiRectangle r)
    {
        var min = Apply(r.Position);
        var max = Apply(new Vector2(r.XMax, r.YMax));
        return UiRectangle.FromCorners(Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>This mapping after a scale of <paramref name="scale"/> about <paramref name="pivot"/> (in layout units).</summary>
    public UiAffine ScaledAbout(Vector2 pivot, Vector2 scale) => new(Scale * scale, Scale * pivot * (Vector2.One - scale) + Offset);
}
