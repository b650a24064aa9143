/*
 * Checks the small value helpers for vectors and colours and the moving-average sampler. Each test
 * calls a helper directly on literal values and compares the result, with no world or shared
 * state. The setters must return a changed copy, the horizontal helpers must leave Y out, and the
 * sampler must forget values older than its window.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class ValueFunctionTests
{
    [Fact]
    public void Setters_replace_one_component_of_a_copy()
    {
        var v = new Vector3(1, 2, 3);

        Assert.Equal((new Vector3(9, 2, 3), new Vector3(1, 9, 3), new Vector3(1, 2, 9)), (v.SetX(9), v.SetY(9), v.SetZ(9)));
        Assert.Equal((new Vector2(9, 2), new Vector2(1, 9)), (new Vector2(1, 2).SetX(9), new Vector2(1, 2).SetY(9)));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Fact]
    public void Colour_setters_replace_channels()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        Assert.Equal(new Color(0.9f, 0.2f, 0.3f, 0.4f), c.SetR(0.9f));
        Assert.Equal(new Color(0.1f, 0.9f, 0.3f, 0.4f), c.SetG(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f, 0.4f), c.SetB(0.9f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), c.SetA(0.9f));
        Assert.Equal(new Color(1, 0, 1, 0), c.Set(1, 0, 1, 0));
    }

    /// <summary>
    /// The heights differ by 50, yet only the offsets 3 and 4 count, so the result is 5.
    /// </summary>
    [Fact]
    public void Horizontal_distance_ignores_height()
    {
        Assert.Equal(5f, new Vector3(0, 10, 0).DistanceIgnoreY(new Vector3(3, -40, 4)), 5);
    }

    /// <summary>
    /// The last row has the flat offset (3, 4) of length 5, giving 0.6 and 0.8. An offset of
    /// 0.000001 is too short to normalise and gives zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 7, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0.000001f, 3, 0, 0, 0, 0)]
    [InlineData(1, 5, 1, 4, -2, 5, 0.6f, 0, 0.8f)]
    public void Horizontal_direction_is_unit_length_or_zero(float ax, float ay, float az, float bx, float by, float bz, float ex, float ey, float ez)
    {
        var d = new Vector3(ax, ay, az).DirectionIgnoreY(new Vector3(bx, by, bz));

        Assert.Equal(ex, d.X, 5);
        Assert.Equal(ey, d.Y, 5);
        Assert.Equal(ez, d.Z, 5);
    }

    [Fact]
    public void The_sampler_averages_a_moving_window()
    {
        var sampler = new Sampler(3);
        Assert.Equal(0f, sampler.Average());

        // The fourth value pushes out the 1, leaving (2 + 3 + 10) / 3 = 5.
        foreach (var v in new[] { 1f, 2f, 3f, 10f })
        {
            sampler.Add(v);
        }

        Assert.Equal(3, sampler.Count);
        Assert.Equal(5f, sampler.Average(), 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sampler(0));
    }
}
