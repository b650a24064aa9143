/*
 * Checks the estimated width of text, the font size fitted from it, and how a label formats and
 * stores its text.
 */
using System.Numerics;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiLabelTests
{
    /// <summary>
    /// A narrow character counts 0.6 of the font size and a wide one the full size: 4 * 6 + 3 * 10
    /// = 54.
    /// </summary>
    [Theory]
    [InlineData("", 10f, 0f)]
    [InlineData("Play", 10f, 24f)]
    [InlineData("出错了", 10f, 30f)]
    [InlineData("+15 生命值", 10f, 54f)] // four narrow (the space included), three wide
    [InlineData("ab\nabcd", 10f, 24f)] // the widest line
    public void Width_estimate_counts_narrow_and_wide_characters(string text, float size, float expected)
    {
        Assert.Equal(expected, UiTextMetrics.EstimateWidth(text, size), 4);
    }

    [Fact]
    public void Auto_size_shrinks_to_fit_down_to_the_minimum()
    {
        var label = new UiLabel { Text = "1234567890", FontSize = 50, AutoSize = true, MinFontSize = 20 };

        // 10 narrow characters at 50 are about 300 wide.
        Assert.Equal(50f, label.FittedFontSize(new Vector2(400, 100)), 3);
        // 50 * 150 / 300 = 25. A width of 30 would give 5, which the minimum raises to 20.
        Assert.Equal(25f, label.FittedFontSize(new Vector2(150, 100)), 3);
        Assert.Equal(20f, label.FittedFontSize(new Vector2(30, 100)), 3);

        label.AutoSize = false;
        Assert.Equal(50f, label.FittedFontSize(new Vector2(30, 100)));
    }

    [Fact]
    public void Formatted_text_uses_the_invariant_culture()
    {
        var label = new UiLabel();
        label.SetText("+{0}", 12.5);
        Assert.Equal("+12.5", label.Text);
        // Null is stored as an empty string, so readers of Text need no null check.
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }
}
