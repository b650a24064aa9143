/*
 * Covers a toggle's value, its two state graphics and its change event, through presses and
 * through direct assignment. The event must fire on real changes made with notice, and a toggle
 * that is not interactable must refuse the press.
 */
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiToggleTests
{
    [Fact]
    public void Press_flips_the_value_shows_the_matching_graphic_and_reports_each_change()
    {
        using var scene = new UiScene();
        var obj = scene.Image("Sound", null, 0, 0, 200, 100).SceneObject;
        var on = scene.Image("On", obj, 0, 0, 100, 100).SceneObject;
        var off = scene.Image("Off", obj, 100, 0, 100, 100).SceneObject;
        var toggle = obj.AddComponent<UiToggle>();
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        // The starting value is set before the subscription and without notice, so the list holds
        // just the two presses.
        toggle.SetIsOnWithoutNotify(true);
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        Assert.True(scene.Driver.Press("Sound"));
        Assert.False(toggle.IsOn);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        Assert.True(scene.Driver.Press("Sound"));
        Assert.True(toggle.IsOn);
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void Setting_the_same_value_or_setting_without_notice_raises_nothing()
    {
        using var scene = new UiScene();
        var toggle = scene.Image("Vibration", null, 0, 0, 200, 100).SceneObject.AddComponent<UiToggle>();
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true;
        toggle.IsOn = false;

        // Traced: false on a fresh toggle changes nothing, true is set silently, true again is no
        // change, and the last false is the one report.
        Assert.Equal([false], changes);
    }

    [Fact]
    public void Not_interactable_toggle_keeps_its_value()
    {
        using var scene = new UiScene();
        var toggle = scene.Image("Sound", null, 0, 0, 200, 100).SceneObject.AddComponent<UiToggle>();
        toggle.Interactable = false;

        // The driver reports whether the press landed, so a refusal shows here as well as in the
        // value.
        Assert.False(scene.Driver.Press("Sound"));
        Assert.False(toggle.IsOn);
    }
}
