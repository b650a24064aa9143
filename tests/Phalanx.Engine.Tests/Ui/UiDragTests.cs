/*
 * Checks the notices a UiDragArea raises from press to release, and how a drag ends when it is
 * interrupted. Whole gestures go through scene.Driver.Drag; the interrupted ones drive Host.Input
 * by hand, with a Host.Step after each change so that the UI sees it. JoystickArea builds the
 * area, and Record, called before the gesture, turns its events into lines of text. The default
 * screen has two canvas units per pixel, so logged positions are twice the pointer's.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiDragTests
{
    [Fact]
    public void Drag_sends_down_begin_moves_end_and_up_in_canvas_units()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: true);
        var log = Record(area);

        // 40 pixels right in 4 frames: 10 px (20 canvas units) each; the threshold (10 px) is met on the first
        // move, which is reported as a drag too.
        scene.Driver.Drag(new Vector2(100, 500), new Vector2(140, 500), steps: 4);

        Assert.Equal(
            [
                "down (200,1000)",
                "begin (220,1000)",
                "drag (220,1000) d(20,0)",
                "drag (240,1000) d(20,0)",
                "drag (260,1000) d(20,0)",
                "drag (280,1000) d(20,0)",
                "end (280,1000) total(80,0)",
                "up (280,1000) over",
            ],
            log);
        // Both flags have to be cleared by the release, or the area would still look busy to code
        // that polls it.
        Assert.False(area.IsHeld);
        Assert.False(area.IsDragging);
    }

    /// <summary>
    /// Press, movement and release come from a one-step drag, so the single Dragged notice must
    /// carry all 60 pixels. ScreenDelta is in screen pixels, unlike Delta, which would be -120
    /// here.
    /// </summary>
    [Fact]
    public void Quick_swipe_in_a_single_frame_reports_its_whole_movement()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: true);
        var deltas = new List<float>();
        area.Dragged += e => deltas.Add(e.ScreenDelta.X);

        scene.Driver.Drag(new Vector2(300, 500), new Vector2(240, 500), steps: 1);

        Assert.Equal([-60f], deltas);
    }

    /// <summary>
    /// With the threshold off, begin is reported at the press position (200,1000), before the
    /// pointer has moved. Even a 2 by 1 pixel move then counts as a drag of (4,2) units.
    /// </summary>
    [Fact]
    public void Without_threshold_the_drag_begins_with_the_press()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: false);
        var log = Record(area);

        scene.Driver.Drag(new Vector2(100, 500), new Vector2(102, 501), steps: 1);

        Assert.Equal(
            ["down (200,1000)", "begin (200,1000)", "drag (204,1002) d(4,2)", "end (204,1002) total(4,2)", "up (204,1002) over"],
            log);
    }

    /// <summary>
    /// Five pixels stay under the 10 pixel threshold, so neither begin, drag nor end is raised. The
    /// release still reports where the pointer ended: 105 pixels is 210 units.
    /// </summary>
    [Fact]
    public void Small_movement_below_the_threshold_is_no_drag()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: true);
        var log = Record(area);

        scene.Driver.Drag(new Vector2(100, 500), new Vector2(105, 500), steps: 1);

        Assert.Equal(["down (200,1000)", "up (210,1000) over"], log);
    }

    [Fact]
    public void Drag_over_a_button_in_a_list_scrolls_and_cancels_the_button()
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        var list = scene.Image("List", null, 0, 0, 1080, 1920, Color.Clear);
        var area = list.SceneObject.AddComponent<UiDragArea>();
        var log = Record(area);
        // The button is a child of the list and covers the start of the drag, so it takes the
        // press first. The area gets the gesture only once it has become a drag.
        scene.Button("Item", list.SceneObject, 0, 0, 1080, 300, clicks);

        scene.Driver.Drag(new Vector2(200, 100), new Vector2(200, 40), steps: 3);

        Assert.Empty(clicks);
        // The pointer moves 60 pixels up, which is -120 canvas units, since y grows downwards.
        Assert.Equal("end (400,80) total(0,-120)", log[^1]);
        Assert.DoesNotContain(log, l => l.StartsWith("down", StringComparison.Ordinal)); // the press belonged to the button

        // Only that one press was canceled: the button must still accept a new one.
        Assert.True(scene.Driver.Press("Item"));
    }

    [Fact]
    public void Switching_input_off_mid_drag_ends_it_as_canceled()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: false);
        var canceled = new List<string>();
        area.DragEnded += e => canceled.Add($"end canceled={e.IsCanceled}");
        area.PointerUp += e => canceled.Add($"up canceled={e.IsCanceled}");
        var dragged = 0;
        area.Dragged += _ => dragged++;

        scene.Host.Input.PointerDown(new Vector2(100, 500));
        scene.Host.Step();
        // The pointer is still down at this point. The move below comes while input is off, so it
        // must not reach Dragged, and the three frames must give one canceled end and one canceled
        // up, not one per frame.
        scene.Ui.InputEnabled = false;
        scene.Host.Input.MovePointer(new Vector2(150, 500));
        scene.Host.Step(3);

        Assert.Equal(["end canceled=True", "up canceled=True"], canceled);
        Assert.Equal(0, dragged);
        Assert.False(area.IsHeld);
    }

    /// <summary>
    /// Unlike switching input off, deactivating the area ends the gesture silently: no end or up is
    /// raised, even when the pointer is released later. Listeners that keep state during a drag
    /// cannot count on a closing notice in this case.
    /// </summary>
    [Fact]
    public void Area_made_inactive_mid_drag_gets_no_further_notices()
    {
        using var scene = new UiScene();
        var area = JoystickArea(scene, useThreshold: false);
        var log = Record(area);

        scene.Host.Input.PointerDown(new Vector2(100, 500));
        scene.Host.Step();
        area.SceneObject.SetActive(false);
        scene.Host.Input.MovePointer(new Vector2(150, 500));
        scene.Host.Step();
        scene.Host.Input.PointerUp();
        scene.Host.Step();

        Assert.Equal(["down (200,1000)", "begin (200,1000)"], log);
        // The UI must also let go of the inactive area, or it would keep a stale press target.
        Assert.Null(scene.Ui.PressedHandler);
    }

    private static UiDragArea JoystickArea(UiScene scene, bool useThreshold)
    {
        // The area fills the lower half of the canvas, y 960 to 1920, so gestures must start at
        // pixel y 480 or below it on screen. The clear image is there to be hit; its colour does
        // not matter for that.
        var image = scene.Image("Joystick", null, 0, 960, 1080, 960, Color.Clear);
        var area = image.SceneObject.AddComponent<UiDragArea>();
        area.UseDragThreshold = useThreshold;
        return area;
    }

    private static List<string> Record(UiDragArea area)
    {
        // All five events write to one list, so a comparison checks their order across events as
        // well as their values.
        var log = new List<string>();
        area.PointerDown += e => log.Add($"down {P(e.Position)}");
        area.DragBegan += e => log.Add($"begin {P(e.Position)}");
        area.Dragged += e => log.Add($"drag {P(e.Position)} d{P(e.Delta)}");
        area.DragEnded += e => log.Add($"end {P(e.Position)} total{P(e.TotalDelta)}");
        area.PointerUp += e => log.Add($"up {P(e.Position)}{(e.IsOverTarget ? " over" : string.Empty)}{(e.IsCanceled ? " canceled" : string.Empty)}");
        return log;
    }

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros, so whole units print as
    /// "(200,1000)".
    /// </summary>
    private static string P(Vector2 v) => $"({v.X:0.##},{v.Y:0.##})";
}
