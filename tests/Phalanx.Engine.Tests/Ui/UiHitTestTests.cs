/*
 * Checks which graphic a pointer position reaches when several overlap, by sibling order, canvas
 * order, groups, masks and disabled parts. Buttons built through UiScene add their name to a
 * shared log when clicked, so the log shows who took each press and in what order. Driver.PressAt
 * aims at a screen pixel, Driver.Press at a named element, and Ui.HitTest asks without pressing.
 * The winner should be the graphic drawn last at that point, with the group and label rules below
 * as exceptions.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiHitTestTests
{
    // Canvas units are two pixels each on the 540x960 test screen.
    private static readonly Vector2 OverlapPixel = new(150, 150);

    [Fact]
    public void Later_sibling_is_on_top_and_takes_the_press()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Below", null, 100, 100, 400, 400, log);
        scene.Button("Above", null, 200, 200, 400, 400, log);

        scene.Driver.PressAt(OverlapPixel);
        // Canvas (120, 120) is covered by "Below" alone, which shows that it can be pressed where
        // nothing lies over it.
        scene.Driver.PressAt(new Vector2(60, 60));

        Assert.Equal(["Above", "Below"], log);
    }

    [Fact]
    public void Child_is_above_its_parent()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var parent = scene.Button("Parent", null, 0, 0, 600, 600, log);
        scene.Button("Child", parent.SceneObject, 200, 200, 100, 100, log);

        // Canvas (250, 250) is inside both buttons. The log must hold one name: the click does not
        // go on to the parent.
        scene.Driver.PressAt(new Vector2(125, 125));

        Assert.Equal(["Child"], log);
    }

    [Fact]
    public void Canvas_with_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var front = scene.AddCanvas("Front", 5);
        var back = scene.AddCanvas("Back", -1);
        scene.Button("OnFront", front.SceneObject, 100, 100, 400, 400, log);
        scene.Button("OnBack", back.SceneObject, 100, 100, 400, 400, log);
        scene.Button("OnDefault", null, 100, 100, 400, 400, log);

        scene.Driver.PressAt(OverlapPixel);
        // With the front canvas gone, the default canvas wins over the one at -1, although "Back"
        // was created before "OnDefault".
        front.SceneObject.SetActive(false);
        scene.Driver.PressAt(OverlapPixel);

        Assert.Equal(["OnFront", "OnDefault"], log);
    }

    /// <summary>
    /// Alpha and blocking are independent for input. A group at zero alpha draws nothing yet still
    /// takes presses while BlocksInput is true, so code that fades a screen out must clear the flag
    /// to let presses through.
    /// </summary>
    [Theory]
    [InlineData(1f, true, "Cover")] // an opaque cover blocks
    [InlineData(0f, true, "Cover")] // invisible but still blocking (a fade in progress)
    [InlineData(0f, false, "Under")] // invisible and not blocking: the press goes through
    [InlineData(1f, false, "Under")]
    public void Group_blocks_input_flag_decides_whether_presses_pass_through(float alpha, bool blocks, string expected)
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Under", null, 100, 100, 400, 400, log);
        var cover = scene.Button("Cover", null, 0, 0, 1080, 1920, log);
        var group = cover.SceneObject.AddComponent<UiGroup>();
        group.Alpha = alpha;
        group.BlocksInput = blocks;

        scene.Driver.PressAt(OverlapPixel);

        Assert.Equal([expected], log);
    }

    [Fact]
    public void Plain_image_on_top_swallows_the_press_and_a_label_does_not()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Under", null, 100, 100, 400, 400, log);
        // The label covers the whole button and comes later, so it would take the press if labels
        // could be hit.
        var label = scene.Element("Caption", null, 100, 100, 400, 400).AddComponent<UiLabel>();
        label.Text = "Play";

        scene.Driver.PressAt(OverlapPixel);
        Assert.Equal(["Under"], log);

        scene.Image("Overlay", null, 0, 0, 1080, 1920, Color.Black.WithAlpha(0.5f));
        scene.Driver.PressAt(OverlapPixel);
        // Still a single entry: the overlay has no click handler, but the press stops there
        // instead of falling through to the button.
        Assert.Equal(["Under"], log);
        Assert.True(scene.Ui.IsPointerOverUi);
        Assert.Equal("Overlay", scene.Ui.HoveredGraphic!.Name);
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_hit()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Under", null, 100, 100, 400, 400, log);
        var hidden = scene.Button("Hidden", null, 100, 100, 400, 400, log);
        var noImage = scene.Button("NoImage", null, 100, 100, 400, 400, log);
        hidden.SceneObject.SetActive(false);
        // The button component stays enabled here. Without an enabled image it has no graphic to
        // hit, so the press goes on to "Under".
        noImage.GetComponent<UiImage>()!.Enabled = false;

        scene.Driver.PressAt(OverlapPixel);

        Assert.Equal(["Under"], log);
        Assert.False(scene.Driver.Press("Hidden"));
    }

    [Fact]
    public void Mask_clips_hits_of_its_children()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var viewport = scene.Element("Viewport", null, 100, 100, 400, 400);
        viewport.AddComponent<UiMask>();

        // The child sticks out below the viewport (y 400 to 800 in canvas units).
        scene.Button("Row", viewport, 0, 300, 400, 400, log);

        scene.Driver.PressAt(new Vector2(150, 350)); // canvas (300, 700): outside the mask
        Assert.Empty(log);

        scene.Driver.PressAt(new Vector2(150, 240)); // canvas (300, 480): inside
        Assert.Equal(["Row"], log);
    }

    [Fact]
    public void Press_by_name_aims_at_the_visible_part_of_a_clipped_button()
    {
        using var scene = new UiScene();
        var viewport = scene.Element("Viewport", null, 100, 100, 400, 400);
        viewport.AddComponent<UiMask>();
        var log = new List<string>();
        // The button's centre is at canvas y 600, outside the mask that ends at 500. Aiming there
        // would miss, so Press has to pick a point in the visible strip.
        scene.Button("Row", viewport, 0, 300, 400, 400, log);

        Assert.True(scene.Driver.Press("Row"));
        Assert.Equal(["Row"], log);
    }

    [Fact]
    public void HitTest_reports_the_top_most_graphic()
    {
        using var scene = new UiScene();
        scene.Image("Back", null, 0, 0, 1080, 1920);
        scene.Image("Front", null, 100, 100, 200, 200);

        // HitTest takes screen pixels: (100, 100) is canvas (200, 200), inside "Front", which
        // spans 100 to 300.
        Assert.Equal("Front", scene.Ui.HitTest(new Vector2(100, 100))!.Name);
        Assert.Equal("Back", scene.Ui.HitTest(new Vector2(400, 400))!.Name);
        // A point off the screen gives null, even though "Back" fills the canvas.
        Assert.Null(scene.Ui.HitTest(new Vector2(-5, 10)));
    }
}
