namespace Phalanx.Engine.Ui;

/// <summary>
/// A rough measure of text for layout: about 0.6 em per narrow character and 1 em per wide (CJK, full-width)
/// character. The renderer owns the real glyph metrics; this only has to be close enough to size panels.
/// </summary>
public static class UiTextMetrics
{
    public const float NarrowAdvance = 0.6f;
    public const float WideAdvance = 1f;
    public const float LineHeight = 1.2f;

    /// <summary>Width of the longest line, in the units of <paramref name="fontSize"/>.</summary>
    public static float EstimateWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var widest = 0f;
        var line = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Supplementary-plane characters in game texts are CJK extensions or emoji: both wide.
                i++;
                line += WideAdvance;
                continue;
            }

            line += IsWide(c) ? WideAdvance : NarrowAdvance;
        }

        return MathF.Max(widest, line) * fontSize;
    }

    public static int LineCount(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return 0;
        }

        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
            }
        }

        return lines;
    }

    public static float EstimateHeight(ReadOnlySpan<char> text, float fontSize) => LineCount(text) * fontSize * LineHeight;

    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
