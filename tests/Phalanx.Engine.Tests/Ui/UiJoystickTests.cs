/*
 * Checks UiJoystick: where its base appears, how pointer, keys and gamepad become a Direction, and
 * what puts it back to rest. Build wires up an area, a base and a knob, and the tests then drag
 * with release: false so that they can read the stick while it is held. Positions are in canvas
 * units with y down, two per pixel, while Direction has y up, so vertical signs differ between the
 * two. Direction is never longer than 1 in the cases here.
 */
using System.Numerics;
using Phalanx.Engine.Input;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiJoystickTests
{
    [Fact]
    public void Stick_appears_at_the_press_and_steers_with_y_up()
    {
        using var scene = new UiScene();
        var (joystick, background, handle) = Build(scene);
        Assert.False(background.SceneObject.ActiveSelf);

        // Press at canvas (400, 1200), then drag 75 units right and 75 up: half the 150 radius each way.
        scene.Driver.Drag(new Vector2(200, 600), new Vector2(237.5f, 562.5f), steps: 3, release: false);

        Assert.True(background.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(400, 1200), background.PivotPosition);
        // 37.5 pixels is 75 units, and 75 / 150 is 0.5. The pointer went up, so Direction.Y is
        // positive while the knob's y below is negative.
        AssertNear(new Vector2(0.5f, 0.5f), joystick.Direction);
        AssertNear(new Vector2(75, -75), handle.AnchoredPosition);

        scene.Host.Input.PointerUp();
        scene.Host.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(background.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, handle.AnchoredPosition);
    }

    /// <summary>
    /// The pointer goes 200 pixels down, which is 400 units against a radius of 150. Both results
    /// are limited: the direction to length 1 and the knob to the edge of the base.
    /// </summary>
    [Fact]
    public void Deflection_beyond_the_radius_gives_a_unit_direction()
    {
        using var scene = new UiScene();
        var (joystick, _, handle) = Build(scene);

        scene.Driver.Drag(new Vector2(200, 600), new Vector2(200, 800), steps: 2, release: false);

        AssertNear(new Vector2(0, -1), joystick.Direction);
        AssertNear(new Vector2(0, 150), handle.AnchoredPosition);
    }

    [Fact]
    public void Release_stops_steering_until_the_next_press()
    {
        using var scene = new UiScene();
        var (joystick, _, _) = Build(scene);
        scene.Driver.Drag(new Vector2(200, 600), new Vector2(250, 600), steps: 2, release: false);
        Assert.NotEqual(Vector2.Zero, joystick.Direction);

        // Release is called while the pointer is still down. The moves that follow belong to the
        // old press and must not start the stick again.
        joystick.Release();
        scene.Host.Input.MovePointer(new Vector2(300, 600));
        scene.Host.Step(2);
        Assert.Equal(Vector2.Zero, joystick.Direction);

        // The pointer has to go up and be seen by a step first, so that the next drag counts as a
        // new press.
        scene.Host.Input.PointerUp();
        scene.Host.Step();
        scene.Driver.Drag(new Vector2(200, 600), new Vector2(150, 600), steps: 1, release: false);
        Assert.True(joystick.Direction.X < 0f);
    }

    [Fact]
    public void Input_switched_off_while_held_zeroes_the_direction()
    {
        using var scene = new UiScene();
        var (joystick, _, _) = Build(scene);
        scene.Driver.Drag(new Vector2(200, 600), new Vector2(250, 600), steps: 2, release: false);

        // The pointer is never released here. One step with input off has to drop the hold, or a
        // character would keep walking behind a dialog.
        scene.Ui.InputEnabled = false;
        scene.Host.Step();

        Assert.Equal(Vector2.Zero, joystick.Direction);
        Assert.False(joystick.IsHeld);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Keys_steer_when_no_finger_is_down(Key key, float x, float y)
    {
        using var scene = new UiScene();
        var (joystick, _, _) = Build(scene);

        scene.Host.Input.HoldKey(key);
        scene.Host.Step();

        Assert.Equal(new Vector2(x, y), joystick.Direction);
    }

    [Fact]
    public void Diagonal_keys_give_a_unit_direction_and_the_gamepad_stick_wins_over_keys()
    {
        using var scene = new UiScene();
        var (joystick, _, _) = Build(scene);
        scene.Host.Input.HoldKey(Key.W);
        scene.Host.Input.HoldKey(Key.D);
        scene.Host.Step();
        // Up and right together would have length 1.41, so they are normalized to about 0.71 each,
        // and diagonals are no faster.
        AssertNear(Vector2.Normalize(new Vector2(1, 1)), joystick.Direction);

        // Both keys are still held, so this shows which source wins. The stick's value comes
        // through at its own length, 0.3, and is not stretched to 1.
        scene.Host.Input.GamepadStick = new Vector2(-0.3f, 0f);
        scene.Host.Step();
        AssertNear(new Vector2(-0.3f, 0f), joystick.Direction);
    }

    [Fact]
    public void A_reset_before_the_stick_is_created_keeps_its_designed_place()
    {
        using var scene = new UiScene();
        var area = scene.Image("Joystick", null, 0, 960, 1080, 960, Color.Clear).SceneObject;
        var background = scene.Image("Base", area, 0, 0, 300, 300).GetComponent<UiRect>()!;
        background.AnchoredPosition = new Vector2(390, 500);
        // Made inactive before the component is added, so that the joystick's creation callback
        // cannot run until SetActive(true) below.
        area.SetActive(false);
        var joystick = area.AddComponent<UiJoystick>();
        joystick.Background = background;
        joystick.HideWhenReleased = false;

        // A screen's set-up resets its stick before the stick's own creation callback has run.
        joystick.Reset();
        area.SetActive(true);
        Assert.Equal(new Vector2(390, 500), background.AnchoredPosition);

        // This drag ends with a release, after which the base has to return to its designed place;
        // it stays visible because HideWhenReleased is off.
        scene.Driver.Drag(new Vector2(100, 600), new Vector2(150, 600), steps: 2);
        Assert.Equal(new Vector2(390, 500), background.AnchoredPosition);
    }

    private static (UiJoystick Joystick, UiRect Background, UiRect Handle) Build(UiScene scene)
    {
        var area = scene.Image("Joystick", null, 0, 960, 1080, 960, Color.Clear).SceneObject;
        var background = scene.Image("Base", area, 0, 0, 300, 300).GetComponent<UiRect>()!;
        // The pivot is centred so that the base surrounds the press position. Its 300 units of
        // width give the radius of 150 that the expected values rest on.
        background.Pivot = new Vector2(0.5f, 0.5f);
        var handle = scene.World.CreateObject("Knob", background.SceneObject).AddComponent<UiRect>();
        handle.SizeDelta = new Vector2(120, 120);
        var joystick = area.AddComponent<UiJoystick>();
        joystick.Background = background;
        joystick.Handle = handle;
        // Comes after the parts are assigned, so that Reset can put them in the released state,
        // with the base hidden.
        joystick.Reset();
        return (joystick, background, handle);
    }

    /// <summary>
    /// Allows a distance of 0.001, since scaling and normalizing leave small rounding errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}");
}
