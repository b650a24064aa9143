using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Utils;

public static class AnimationCurveExtentions
{
    private const float Step = 0.005f;
    private const float Tolerance = 0.005f;

    /// <summary>
    /// The first t of 0, 0.005, 0.010, … below 1 at which the curve is within 0.005 of
    /// <paramref name="value"/>; 0 when there is none. <paramref name="precision"/> has no effect.
    /// </summary>
    public static float GetTimeByValue(this Curve curve, float value, float precision)
    {
        _ = precision;
        for (var i = 0; i * Step < 1f; i++)
        {
            var t = i * Step;
            if (MathF.Abs(curve.Evaluate(t) - value) < Tolerance)
            {
                return t;
            }
        }

        return 0f;
    }
}
