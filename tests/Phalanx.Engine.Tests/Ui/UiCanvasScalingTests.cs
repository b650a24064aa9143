/*
 * Checks how a canvas turns the screen's pixel size into a scale factor and a size in canvas
 * units. The tests open a UiScene, change a setting or the screen, then read the results directly.
 * No frame is stepped in between, so the values have to follow a change at once.
 */
using System.Numerics;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiCanvasScalingTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(720, 1280, 0.5f, 0.6666667f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)] // width ratio 2, height ratio 1: the geometric mean
    [InlineData(2160, 1920, 1f, 1f)]
    public void Scale_factor_matches_width_or_height_from_the_reference(int width, int height, float match, float expected)
    {
        using var scene = new UiScene(width, height);
        scene.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        var size = scene.Canvas.Size;
        // Canvas size is pixels divided by scale: 1080x2400 at 1.25 gives 864x1920 units, so
        // matching height keeps the reference height.
        Assert.Equal(width / expected, size.X, 2);
        Assert.Equal(height / expected, size.Y, 2);
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(960, 540, 0.28125f)] // landscape: the height limits, the reference's 1920 units stay
    [InlineData(540, 1200, 0.5f)] // taller than the reference: the width limits
    [InlineData(1920, 1080, 0.5625f)]
    public void Fit_reference_keeps_the_whole_reference_on_screen(int width, int height, float expected)
    {
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = UiScaleMode.FitReference;
        // The match value must have no effect in this mode. For 960x540 the geometric mean would
        // be 0.5, while the smaller ratio, 540/1920, gives the expected 0.28125.
        scene.Canvas.MatchWidthOrHeight = 0.5f;

        Assert.Equal(expected, scene.Canvas.ScaleFactor, 4);
        Assert.True(scene.Canvas.Size.X >= 1080f - 0.01f && scene.Canvas.Size.Y >= 1920f - 0.01f);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_reference()
    {
        using var scene = new UiScene(1080, 2400);
        scene.Canvas.ScaleMode = UiScaleMode.ConstantPixelSize;
        scene.Canvas.ConstantScaleFactor = 2f;

        Assert.Equal(2f, scene.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(540, 1200), scene.Canvas.Size);
    }

    [Fact]
    public void Rectangles_follow_a_screen_resize()
    {
        using var scene = new UiScene(540, 960);
        var rect = scene.Element("Panel", null, 100, 100, 200, 200).GetComponent<UiRect>()!;
        UiRectLayoutTests.AssertRect(new UiRectangle(50, 50, 100, 100), rect.ScreenRect);

        // The scale goes from 0.5 to 1 here, so the same 200-unit panel grows from 100 to 200
        // pixels.
        scene.World.Screen.Resize(1080, 1920);

        UiRectLayoutTests.AssertRect(new UiRectangle(100, 100, 200, 200), rect.ScreenRect);
    }

    [Fact]
    public void Element_outside_any_canvas_is_laid_out_in_screen_pixels()
    {
        using var scene = new UiScene(540, 960);
        // Created without a parent, so there is no canvas scale to apply and one unit is one
        // pixel.
        var rect = scene.World.CreateObject("Loose").AddComponent<UiRect>();
        rect.Stretch();

        UiRectLayoutTests.AssertRect(new UiRectangle(0, 0, 540, 960), rect.ScreenRect);
        Assert.Null(rect.Canvas);
    }
}
