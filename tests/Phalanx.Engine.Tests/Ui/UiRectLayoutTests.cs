using System.Numerics;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiRectLayoutTests
{
    // Screen, anchors, pivot, anchored position, size delta, then the expected rectangle in screen pixels.
    // The canvas matches width: 540 wide is half scale (canvas 1080x1920), 1080x2400 is unit scale (canvas 1080x2400).
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        // Centred 200x100.
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [220, 455, 100, 50] },
        { 1080, 2400, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 1150, 200, 100] },

        // Stretched over the whole canvas with a 20-unit margin.
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [10, 10, 520, 940] },
        { 1080, 2400, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1040, 2360] },

        // Top-left corner, pivot top-left, 30 right and 50 down.
        { 540, 960, [0, 0, 0, 0, 0, 0, 30, 50, 100, 60], [15, 25, 50, 30] },
        { 1080, 2400, [0, 0, 0, 0, 0, 0, 30, 50, 100, 60], [30, 50, 100, 60] },

        // Bottom-right corner, pivot bottom-right, 10 left and 20 up.
        { 540, 960, [1, 1, 1, 1, 1, 1, -10, -20, 100, 60], [485, 920, 50, 30] },
        { 1080, 2400, [1, 1, 1, 1, 1, 1, -10, -20, 100, 60], [970, 2320, 100, 60] },

        // A bar along the bottom edge, full width, 200 high.
        { 540, 960, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200], [0, 860, 540, 100] },
        { 1080, 2400, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200], [0, 2200, 1080, 200] },

        // Centre pivot at the top-centre anchor, moved 100 down: its centre lies 100 below the top edge.
        { 540, 960, [0.5f, 0, 0.5f, 0, 0.5f, 0.5f, 0, 100, 300, 80], [195, 30, 150, 40] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangle_follows_anchors_pivot_position_and_size(int width, int height, float[] p, float[] expected)
    {
        using var scene = new UiScene(width, height);
        var rect = scene.World.CreateObject("Panel", scene.Canvas.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(p[0], p[1]);
        rect.AnchorMax = new Vector2(p[2], p[3]);
        rect.Pivot = new Vector2(p[4], p[5]);
        rect.AnchoredPosition = new Vector2(p[6], p[7]);
        rect.SizeDelta = new Vector2(p[8], p[9]);

        AssertRect(new UiRectangle(expected[0], expected[1], expected[2], expected[3]), rect.ScreenRect);
    }

    [Fact]
    public void Child_is_laid_out_inside_its_parent_rectangle()
    {
        using var scene = new UiScene();
        var panel = scene.Element("Panel", null, 100, 200, 400, 300);
        var child = scene.World.CreateObject("Child", panel).AddComponent<UiRect>();
        child.AnchorMin = new Vector2(0.5f, 0);
        child.AnchorMax = new Vector2(1, 1);
        child.SizeDelta = new Vector2(-20, -20);

        // Parent 100..500 x 200..500; anchors give 300..500 x 200..500, shrunk by 10 on each side.
        AssertRect(new UiRectangle(310, 210, 180, 280), child.Rect);
        AssertRect(new UiRectangle(155, 105, 90, 140), child.ScreenRect);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_carries_to_children()
    {
        using var scene = new UiScene();
        var panel = scene.Element("Panel", null, 100, 100, 400, 200);
        var rect = panel.GetComponent<UiRect>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(300, 200);
        rect.Scale = new Vector2(2, 2);
        var child = scene.Element("Child", panel, 0, 0, 100, 50).GetComponent<UiRect>()!;

        // Layout ignores scale; on screen the panel doubles about its centre (300, 200).
        AssertRect(new UiRectangle(100, 100, 400, 200), rect.Rect);
        AssertRect(new UiRectangle(-100, 0, 800, 400).Scaled(0.5f), rect.ScreenRect);
        AssertRect(new UiRectangle(-100, 0, 200, 100).Scaled(0.5f), child.ScreenRect);
    }

    [Fact]
    public void SetSize_keeps_the_anchors_and_reaches_the_requested_size()
    {
        using var scene = new UiScene();
        var rect = scene.World.CreateObject("Bar", scene.Canvas.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0.25f, 0.5f);
        rect.AnchorMax = new Vector2(0.75f, 0.5f);
        rect.SetSize(new Vector2(700, 40));

        Assert.Equal(new Vector2(700, 40), rect.Size);
        Assert.Equal(new Vector2(160, 40), rect.SizeDelta);
    }

    internal static void AssertRect(UiRectangle expected, UiRectangle actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"Expected {expected}, got {actual}");
    }
}
