using System.Numerics;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// Lays out "+N" as seven-segment bars (boxes), so a sign in the world can show a number without any text
/// rendering: each bar is a centre and a size in the sign's plane, for a character height of 1.
/// </summary>
public static class SegmentDigits
{
    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static readonly byte[] Masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    private const float Width = 0.55f;
    private const float Thickness = 0.14f;
    private const float Advance = 0.8f;

    /// <summary>The bars of "+<paramref name="value"/>", centred on the origin, for a character height of 1.</summary>
    public static List<(Vector2 Centre, Vector2 Size)> Plus(int value)
    {
        var text = Math.Max(0, value).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bars = new List<(Vector2, Vector2)>();
        var total = (text.Length + 1) * Advance - (Advance - Width);
        var x = -total * 0.5f;

        // The plus sign: one bar across, one up.
        var plus = new Vector2(x + Width * 0.5f, 0f);
        bars.Add((plus, new Vector2(Width, Thickness)));
        bars.Add((plus, new Vector2(Thickness, Width)));
        x += Advance;
        foreach (var ch in text)
        {
            AddDigit(bars, ch - '0', x + Width * 0.5f);
            x += Advance;
        }

        return bars;
    }

    private static void AddDigit(List<(Vector2, Vector2)> bars, int digit, float cx)
    {
        // Uprights stand inside the digit's width, so every character is exactly Width wide and the number centres.
        var half = (Width - Thickness) * 0.5f;
        var across = new Vector2(Width, Thickness);
        var upright = new Vector2(Thickness, 0.5f + (Thickness * 0.5f));
        ReadOnlySpan<(float X, float Y, bool Across)> segments =
        [
            (0f, 0.5f, true), (half, 0.25f, false), (half, -0.25f, false), (0f, -0.5f, true),
            (-half, -0.25f, false), (-half, 0.25f, false), (0f, 0f, true),
        ];
        for (var i = 0; i < segments.Length; i++)
        {
            if ((Masks[digit] & (1 << i)) != 0)
            {
                var (x, y, isAcross) = segments[i];
                bars.Add((new Vector2(cx + x, y), isAcross ? across : upright));
            }
        }
    }
}
