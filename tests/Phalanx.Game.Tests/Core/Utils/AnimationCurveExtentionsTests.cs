/*
 * Checks the reverse lookup on a curve, which samples times from 0 upwards and returns the first
 * whose value is close enough to the one asked for. On the straight curve from 0 to 2, the value
 * 0.5 is reached at time 0.25.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class AnimationCurveExtentionsTests
{
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1.2f, 0.6f)]
    public void Time_by_value_is_the_first_sample_within_tolerance(float value, float expected)
    {
        Assert.Equal(expected, new Curve((0f, 0f), (1f, 2f)).GetTimeByValue(value, 123f), 5);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(-1f)]
    public void A_value_reached_only_at_one_or_never_gives_zero(float value)
    {
        // Samples stop below 1, so the end value 2 (reached at t = 1) is not found either.
        Assert.Equal(0f, new Curve((0f, 0f), (1f, 2f)).GetTimeByValue(value, 0.1f));
    }

    [Fact]
    public void The_first_matching_sample_wins_on_a_curve_that_comes_back()
    {
        // The curve passes 0.5 once rising and once falling; the search must return the rising
        // one, in the first half.
        var hill = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f));

        var t = hill.GetTimeByValue(0.5f, 0f);

        Assert.InRange(t, 0f, 0.5f);
        Assert.True(MathF.Abs(hill.Evaluate(t) - 0.5f) < 0.005f);
    }
}
