/*
 * Checks how UiLayoutGroup places its children along an axis and reports the length they take up.
 * The vertical test lets a frame step do the layout, and the horizontal one calls Arrange
 * directly; both then read the children's rectangles in canvas units.
 */
using System.Numerics;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiLayoutGroupTests
{
    [Fact]
    public void Vertical_group_stacks_active_children_with_padding_and_spacing_and_fits_its_length()
    {
        using var scene = new UiScene();
        var list = scene.Element("List", null, 0, 0, 1080, 100);
        var group = list.AddComponent<UiLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Vector4(20, 30, 40, 50);
        group.FitContent = true;
        var a = Entry(scene, list, "A", 100);
        var hidden = Entry(scene, list, "Hidden", 500);
        var b = Entry(scene, list, "B", 200);
        // A different pivot must not shift the result: the group has to place B by its top edge,
        // at 30 + 100 + 10 = 140.
        b.Pivot = new Vector2(0.5f, 0.5f);
        hidden.SceneObject.SetActive(false);

        scene.Host.Step();

        // Across: 20 from the left, 40 from the right of 1080. Along: 30 top padding, 100, 10 spacing, 200, 50 bottom.
        UiRectLayoutTests.AssertRect(new UiRectangle(20, 30, 1020, 100), a.Rect);
        UiRectLayoutTests.AssertRect(new UiRectangle(20, 140, 1020, 200), b.Rect);
        // FitContent replaces the list's height of 100. The hidden entry adds neither its 500 nor
        // a second gap.
        Assert.Equal(390f, list.GetComponent<UiRect>()!.Size.Y, 3);
        Assert.Equal(390f, group.ContentLength, 3);
    }

    [Fact]
    public void Horizontal_group_without_stretch_keeps_sizes_and_places_pages_side_by_side()
    {
        using var scene = new UiScene();
        var strip = scene.Element("Strip", null, 0, 0, 1080, 1200);
        var group = strip.AddComponent<UiLayoutGroup>();
        group.Axis = UiLayoutAxis.Horizontal;
        // Keeps each page's own 1200 height and width; the pages start at multiples of 1080, and
        // three of them make 3240.
        group.StretchAcross = false;
        var pages = new[] { Entry(scene, strip, "P0", 0), Entry(scene, strip, "P1", 0), Entry(scene, strip, "P2", 0) };
        foreach (var p in pages)
        {
            p.SizeDelta = new Vector2(1080, 1200);
        }

        group.Arrange();

        Assert.Equal([0f, 1080f, 2160f], pages.Select(p => p.Rect.X));
        Assert.All(pages, p => Assert.Equal(0f, p.Rect.Y));
        Assert.Equal(3240f, group.ContentLength);
    }

    private static UiRect Entry(UiScene scene, SceneObject parent, string name, float height)
    {
        // The width of 300 is only a start value: a stretching vertical group replaces it, and the
        // horizontal test sets its own size.
        var rect = scene.Image(name, parent, 0, 0, 300, height).GetComponent<UiRect>()!;
        return rect;
    }
}
