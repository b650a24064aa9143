/*
 * Guards the per-frame paths of the interface against heap allocations. It builds a masked
 * scrolling list and a looping animated image, holds a drag over the list, runs one round of
 * frames to warm up, then measures further identical rounds.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_layout_input_drawing_and_tweens_allocate_nothing()
    {
        using var scene = new UiScene();
        var list = scene.Image("List", null, 0, 0, 1080, 1200, Color.Clear);
        list.SceneObject.AddComponent<UiMask>();
        var content = scene.Element("Content", list.SceneObject, 0, 0, 1080, 0);
        var group = content.AddComponent<UiLayoutGroup>();
        group.FitContent = true;
        group.Spacing = 10;
        list.SceneObject.AddComponent<UiScrollView>().Content = content.GetComponent<UiRect>();
        // Twenty rows of 110 with 19 gaps of 10 come to 2390, taller than the 1200 list, so there
        // is something to scroll.
        for (var i = 0; i < 20; i++)
        {
            var row = scene.Button($"Row{i}", content, 0, 0, 1080, 110);
            var label = scene.Element($"Caption{i}", row.SceneObject, 0, 0, 1080, 110).AddComponent<UiLabel>();
            label.Text = $"Item {i}";
            label.AutoSize = true;
        }

        var pulse = scene.Image("Pulse", null, 0, 1400, 200, 200);
        // Endless loops keep both tweens running through the measured rounds.
        scene.Ui.Tweens.Scale(pulse.GetComponent<UiRect>()!, new Vector2(1.2f), 0.4f).SetLoops(-1, TweenLoopMode.Yoyo);
        scene.Ui.Tweens.Fill(pulse, 0f, 1f).SetLoops(-1).SetUnscaled();

        // A held drag keeps the press, drag and tint paths busy every frame.
        // The first round warms up (delegate caches, list capacities); the next ones are measured.
        scene.Host.Input.PointerDown(new Vector2(100, 100));
        DragFrames(scene);
        var allocated = AllocationProbe.FewestBytes(3, () => DragFrames(scene));

        // An empty frame would allocate nothing either, so this proves the rows were really drawn.
        Assert.True(scene.World.DrawList.Ui.Count > 40);
        Assert.Equal(0, allocated);
    }

    private static void DragFrames(UiScene scene)
    {
        for (var i = 0; i < 120; i++)
        {
            // Moves from y 100 to 139 and jumps back, so the pointer changes position on every
            // frame.
            scene.Host.Input.MovePointer(new Vector2(100, 100 + (i % 40)));
            scene.Host.Step();
        }
    }
}
