using System.Numerics;
using Phalanx.Game.Levels.MapObjects;

namespace Phalanx.Game.Tests.Levels.MapObjects;

/// <summary>The "+N" of a pick-up sign as seven-segment bars.</summary>
public sealed class SegmentDigitsTests
{
    [Theory]
    [InlineData(1, 2 + 2)] // plus, then the two right bars
    [InlineData(8, 2 + 7)]
    [InlineData(12, 2 + 2 + 5)]
    [InlineData(0, 2 + 6)]
    public void A_number_is_the_plus_and_its_digits_bars(int value, int bars)
    {
        Assert.Equal(bars, SegmentDigits.Plus(value).Count);
    }

    [Fact]
    public void The_number_is_centred_and_one_character_tall()
    {
        var bars = SegmentDigits.Plus(38);

        var left = bars.Min(b => b.Centre.X - (b.Size.X / 2));
        var right = bars.Max(b => b.Centre.X + (b.Size.X / 2));
        Assert.Equal(0f, left + right, 4);
        Assert.All(bars, b => Assert.InRange(MathF.Abs(b.Centre.Y) + (b.Size.Y / 2), 0f, 0.58f));
        Assert.Contains(bars, b => b.Centre == new Vector2(bars.Max(x => x.Centre.X), 0.25f)); // 8: top right of the last digit
    }
}
