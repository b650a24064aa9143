/*
 * Exercises a masked scroll view by drag, wheel and direct assignment. The tests share a list
 * builder that returns the scroll view, its content and a log of pressed rows. Pointer positions
 * are screen pixels while rectangles are canvas units, two to a pixel.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiScrollViewTests
{
    [Fact]
    public void Dragging_scrolls_within_bounds_and_taps_still_reach_the_rows()
    {
        using var scene = new UiScene();
        var (scroll, content, clicks) = BuildList(scene, rows: 10); // 10 rows of 200: 2000 tall in a 1000 viewport

        // Drag up by 300 pixels = 600 canvas units: the content moves up by 600.
        scene.Driver.Drag(new Vector2(270, 450), new Vector2(270, 150), steps: 6);
        // The viewport starts at canvas 400, so subtracting it leaves the scrolled distance. The
        // range is 2000 - 1000 = 1000, and 600 of it gives 0.6.
        Assert.Equal(-600f, content.Rect.Y - 400f, 2);
        Assert.Equal(0.6f, scroll.NormalizedPosition.Y, 3);
        Assert.Empty(clicks);

        // Further up than the content allows: it stops with its bottom at the viewport's bottom.
        scene.Driver.Drag(new Vector2(270, 450), new Vector2(270, 0), steps: 5);
        // This drag asks for 900 units when 400 are left, so the position must clamp at 1.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        Assert.Equal(1400f, content.Rect.YMax, 2);

        // Row 9 is now at the bottom of the viewport (canvas 1200 to 1400).
        scene.Driver.PressAt(new Vector2(270, 650));
        // Pixel 650 is canvas 1300, the middle of the row. The single entry also proves that
        // neither drag counted as a press.
        Assert.Equal(["Row9"], clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_pressed()
    {
        using var scene = new UiScene();
        var (scroll, _, clicks) = BuildList(scene, rows: 10);
        scroll.NormalizedPosition = new Vector2(0, 1);
        scene.Host.Step();

        // Row 0 now sits above the viewport, under the header.
        Assert.False(scene.Driver.Press("Row0"));
        Assert.Empty(clicks);
        Assert.True(scene.Driver.Press("Row9"));
    }

    [Fact]
    public void Mouse_wheel_over_the_list_scrolls_it()
    {
        using var scene = new UiScene();
        var (scroll, _, _) = BuildList(scene, rows: 10);
        // The pointer gets a step of its own to rest over the list before the wheel turns.
        scene.Host.Input.MovePointer(new Vector2(270, 450));
        scene.Host.Step();

        scene.Host.Input.Enqueue(s => s.ScrollDelta = -2f);
        scene.Host.Step();

        Assert.Equal(0.24f, scroll.NormalizedPosition.Y, 3); // two notches of 120 out of a 1000 range
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        using var scene = new UiScene();
        var (scroll, content, _) = BuildList(scene, rows: 3);

        // Three rows make 600 units in a viewport of 1000, so there is no range to scroll.
        scene.Driver.Drag(new Vector2(270, 450), new Vector2(270, 150), steps: 3);

        Assert.Equal(400f, content.Rect.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.NormalizedPosition);
    }

    private static (UiScrollView Scroll, UiRect Content, List<string> Clicks) BuildList(UiScene scene, int rows)
    {
        scene.Image("Header", null, 0, 0, 1080, 400, Color.Gray);
        var viewport = scene.Image("Viewport", null, 0, 400, 1080, 1000, Color.Clear).SceneObject;
        viewport.AddComponent<UiMask>();
        var scroll = viewport.AddComponent<UiScrollView>();
        var content = scene.Element("Content", viewport, 0, 0, 1080, 0);
        // The content spans the viewport's width. Its size delta is then cleared, because with
        // stretched anchors it would add to that width; the height comes from the fitted rows.
        content.GetComponent<UiRect>()!.AnchorMax = new Vector2(1, 0);
        content.GetComponent<UiRect>()!.SizeDelta = Vector2.Zero;
        var group = content.AddComponent<UiLayoutGroup>();
        group.FitContent = true;
        var clicks = new List<string>();
        for (var i = 0; i < rows; i++)
        {
            // Rows are all created at the origin and rely on the layout group to stack them.
            scene.Button($"Row{i}", content, 0, 0, 1080, 200, clicks);
        }

        scroll.Content = content.GetComponent<UiRect>();
        // The step runs the layout, so callers receive settled rectangles.
        scene.Host.Step();
        return (scroll, scroll.Content!, clicks);
    }
}
