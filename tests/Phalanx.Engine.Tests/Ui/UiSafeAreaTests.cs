/*
 * Checks that a safe-area component turns the screen's safe area into the anchors of its own
 * rectangle, and that children follow. Changes to the screen are followed by a host step before
 * the anchors are read.
 */
using System.Numerics;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiSafeAreaTests
{
    [Fact]
    public void Full_screen_safe_area_gives_anchors_zero_and_one()
    {
        using var scene = new UiScene();
        var rect = scene.Element("Safe", null, 10, 10, 10, 10).GetComponent<UiRect>()!;
        rect.SceneObject.AddComponent<UiSafeArea>();

        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        UiRectLayoutTests.AssertRect(new UiRectangle(0, 0, 540, 960), rect.ScreenRect);
    }

    [Fact]
    public void Notch_and_home_bar_shrink_the_panel_and_a_later_change_refits_it()
    {
        using var scene = new UiScene();
        var rect = scene.Element("Safe", null, 0, 0, 10, 10).GetComponent<UiRect>()!;
        rect.SceneObject.AddComponent<UiSafeArea>();
        var button = scene.Button("Corner", rect.SceneObject, 0, 0, 100, 100);

        scene.World.Screen.SafeArea = new Vector4(0, 48, 540, 960 - 48 - 24);
        scene.Host.Step();

        // The top anchor is 48 / 960 = 0.05 and the bottom one (960 - 24) / 960 = 0.975.
        Assert.Equal(new Vector2(0, 0.05f), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.975f), rect.AnchorMax);
        UiRectLayoutTests.AssertRect(new UiRectangle(0, 48, 50, 50), button.GetComponent<UiRect>()!.ScreenRect);
        Assert.True(scene.Driver.Press("Corner"));

        // No new safe area is set here, so the old inset must not outlive the resize.
        scene.World.Screen.Resize(1080, 1920);
        scene.Host.Step();
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }
}
