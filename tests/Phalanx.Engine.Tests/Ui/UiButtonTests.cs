/*
 * Covers when a button's handler runs and how the button is tinted. Presses come from the test
 * driver, from Press on the button, or from raw pointer input followed by a host step, because
 * pointer changes are processed only when a frame runs. Handlers add the button's name to a log,
 * so a test can tell which button reacted and how often. Positions for input are in pixels, while
 * elements are laid out in units twice as fine.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiButtonTests
{
    [Fact]
    public void Press_by_name_and_by_position_run_the_handler_once_each()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Play", null, 340, 1600, 400, 160, log);

        Assert.True(scene.Driver.Press("Play"));
        Assert.Equal(["Play"], log);

        // The layout centre is 340 + 200 = 540 across and 1600 + 80 = 1680 down; halved, that is
        // (270, 840).
        scene.Driver.PressAt(new Vector2(270, 840)); // the button's centre in pixels
        Assert.Equal(["Play", "Play"], log);

        // A press on empty space must leave the log as it was.
        scene.Driver.PressAt(new Vector2(10, 10));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Press_from_code_acts_like_a_tap_only_on_a_live_interactable_button()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var button = scene.Button("Play", null, 0, 0, 400, 400, log);

        // Runs the handler at once, with no frame stepped, and returns whether the press was
        // accepted.
        Assert.True(button.Press());
        Assert.Equal(["Play"], log);

        button.Interactable = false;
        Assert.False(button.Press());
        // Made interactable again first, so that the refusal below can only come from the inactive
        // object.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        Assert.False(button.Press());
        Assert.Single(log);
    }

    [Fact]
    public void Click_arrives_on_release_not_on_press()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Play", null, 0, 0, 400, 400, log);

        // The 400-unit button covers 200 pixels each way, so this point is its centre.
        scene.Host.Input.PointerDown(new Vector2(100, 100));
        // Several frames, to show that holding does not click either.
        scene.Host.Step(3);
        Assert.Empty(log);

        scene.Host.Input.PointerUp();
        scene.Host.Step();
        Assert.Equal(["Play"], log);
    }

    [Fact]
    public void Press_that_leaves_the_button_before_release_does_not_click()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Play", null, 0, 0, 400, 400, log);

        // Pixel (400, 400) is layout (800, 800), well outside the button.
        scene.Driver.Drag(new Vector2(100, 100), new Vector2(400, 400));
        Assert.Empty(log);

        // Down outside, release over the button: no click either.
        scene.Driver.Drag(new Vector2(400, 400), new Vector2(100, 100));
        Assert.Empty(log);

        // Leaving and coming back before the release still counts.
        var input = scene.Host.Input;
        // The press belongs to the button it began on, so what counts is where the pointer is at
        // release, not the excursion in between.
        input.PointerDown(new Vector2(100, 100));
        scene.Host.Step();
        input.MovePointer(new Vector2(300, 300));
        scene.Host.Step();
        input.MovePointer(new Vector2(110, 100));
        scene.Host.Step();
        input.PointerUp();
        scene.Host.Step();
        Assert.Equal(["Play"], log);
    }

    [Fact]
    public void Not_interactable_button_does_not_click_and_blocks_what_is_below()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Under", null, 0, 0, 400, 400, log);
        // Same rectangle as "Under" but created later, so it lies on top. The empty log below
        // shows that the disabled button swallowed the press instead of passing it down.
        var button = scene.Button("Play", null, 0, 0, 400, 400, log);
        button.Interactable = false;

        Assert.False(scene.Driver.Press("Play"));
        Assert.Empty(log);

        button.Interactable = true;
        Assert.True(scene.Driver.Press("Play"));
        Assert.Equal(["Play"], log);
    }

    [Fact]
    public void Group_that_is_not_interactable_disables_the_buttons_below_it()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var panel = scene.Element("Panel", null, 0, 0, 1080, 1920);
        var group = panel.AddComponent<UiGroup>();
        var button = scene.Button("Play", panel, 0, 0, 400, 400, log);
        group.Interactable = false;

        Assert.False(scene.Driver.Press("Play"));
        // The button's own flag was never changed; the group above it makes the combined state
        // false.
        Assert.False(button.IsInteractableInHierarchy);
        Assert.Equal(button.DisabledTint, LastImageDraw(scene).Color);

        group.Interactable = true;
        Assert.True(scene.Driver.Press("Play"));
    }

    [Fact]
    public void Global_input_switch_turns_every_press_off_and_back_on()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Play", null, 0, 0, 400, 400, log);

        scene.Ui.InputEnabled = false;
        Assert.False(scene.Driver.Press("Play"));
        // With input off the pointer does not count as being over the interface either.
        Assert.False(scene.Ui.IsPointerOverUi);

        scene.Ui.InputEnabled = true;
        Assert.True(scene.Driver.Press("Play"));
        Assert.Equal(["Play"], log);
    }

    [Fact]
    public void Switching_input_off_during_a_press_cancels_it()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.Button("Play", null, 0, 0, 400, 400, log);

        scene.Host.Input.PointerDown(new Vector2(100, 100));
        scene.Host.Step();
        scene.Ui.InputEnabled = false;
        // This frame, run with input off, is what drops the press. Input is back on before the
        // release, so an empty log proves the press was cancelled and not merely that the release
        // went unseen.
        scene.Host.Step();
        scene.Ui.InputEnabled = true;
        scene.Host.Input.PointerUp();
        scene.Host.Step();

        Assert.Empty(log);
    }

    [Fact]
    public void Pressed_tint_shows_while_held_over_the_button()
    {
        using var scene = new UiScene();
        var button = scene.Button("Play", null, 0, 0, 400, 400);
        // A colour other than white shows that the tint multiplies the image's colour and does not
        // replace it.
        button.GetComponent<UiImage>()!.Color = new Color(1, 0.5f, 0.5f);

        scene.Host.Input.PointerDown(new Vector2(100, 100));
        scene.Host.Step();
        Assert.Equal(new Color(1, 0.5f, 0.5f) * button.PressedTint, LastImageDraw(scene).Color);

        // The pointer is still down but has left the button, so the plain colour must return.
        scene.Host.Input.MovePointer(new Vector2(400, 400));
        scene.Host.Step();
        Assert.Equal(new Color(1, 0.5f, 0.5f), LastImageDraw(scene).Color);
    }

    [Fact]
    public void Handler_that_throws_is_logged_and_the_frame_goes_on_when_errors_are_logged()
    {
        // Builds its own host, since the error policy is set in the world options.
        using var host = new Phalanx.Engine.Hosting.HeadlessHost(new WorldOptions { Seed = 1, ErrorPolicy = ErrorPolicy.LogAndContinue });
        var canvas = host.World.CreateObject("Canvas").AddComponent<UiCanvas>();
        var obj = host.World.CreateObject("Boom", canvas.SceneObject);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent<UiImage>();
        obj.AddComponent<UiButton>().Clicked += () => throw new InvalidOperationException("boom");
        var driver = new UiTestDriver(host);

        // The press still counts as delivered although the handler threw; the exception shows up
        // only in the error count.
        Assert.True(driver.Press("Boom"));
        Assert.Equal(1, host.World.ErrorCount);
    }

    /// <summary>
    /// Reads the list left by the latest frame and does not step one itself, so callers must have
    /// run a frame after their change. With no image drawn, FindLast returns a default UiDraw and
    /// does not throw.
    /// </summary>
    private static UiDraw LastImageDraw(UiScene scene) => scene.World.DrawList.Ui.FindLast(d => d.Kind == UiDrawKind.Image);
}
