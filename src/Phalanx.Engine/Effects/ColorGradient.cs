/*
 * Evaluate finds the first key at or after t and blends it with the key before, so it relies on
 * the time order that Validate checks.
 */
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

/// <summary>Colours (alpha included) at times from 0 to 1, blended linearly; ends are held.</summary>
public sealed class ColorGradient : IContentValidation
{
    public List<GradientKey> Keys { get; set; } = new();

    public Color Evaluate(float t)
    {
        var keys = Keys;
        var n = keys.Count;
        if (n == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                // Every earlier key was below t, so the fraction is above 0 and at most 1: keys at
                // 0.2 and 0.6 with t = 0.3 give 0.25.
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
            }
        }

        return keys[n - 1].Color;
    }

    public void Validate(ContentValidation validation)
    {
        for (var i = 1; i < Keys.Count; i++)
        {
            validation.Require(Keys[i].Time >= Keys[i - 1].Time, $"keys[{i}].time", "keys must be in time order");
        }
    }
}
