/*
 * Checks how a Curve evaluates between its keys, beyond them and with none at all.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Effects;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void Keys_without_tangents_give_straight_lines_held_at_the_ends(float t, float expected)
    {
        // A tent shape: 0.25 is halfway up the first line and gives 0.5, while -1 and 2 take the
        // end keys' values.
        var curve = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Flat_tangents_ease_in_and_out()
    {
        var curve = new Curve
        {
            Keys =
            {
                new CurveKey { Time = 0f, Value = 0f, OutTangent = 0f },
                new CurveKey { Time = 1f, Value = 1f, InTangent = 0f },
            },
        };
        // Flat ends give 3t² - 2t³, so 0.25 yields 0.1875 - 0.03125 = 0.15625, where a straight
        // line would give 0.25.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 4);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
    }

    [Fact]
    public void Empty_curve_is_zero()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
    }
}
