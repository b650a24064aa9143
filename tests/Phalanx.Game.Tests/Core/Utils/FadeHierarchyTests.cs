/*
 * Checks that a fade sets one alpha on the graphics of its own object and of those below it,
 * leaving red, green and blue as they were.
 */
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Utils;

namespace Phalanx.Game.Tests.Core.Utils;

public sealed class FadeHierarchyTests
{
    [Fact]
    public void Every_graphic_below_keeps_its_colour_and_takes_the_alpha()
    {
        using var world = new World(new WorldOptions { Seed = 1, Clock = new ManualClock() });
        var root = world.CreateObject("Panel");
        var fade = root.AddComponent<FadeHierarchy>();
        var image = root.AddComponent<UiImage>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var childObject = world.CreateObject("Label", root);
        var label = childObject.AddComponent<UiLabel>();
        label.Color = new Color(1f, 0f, 0f, 0.5f);
        // Inactive children must be reached too, or they would show their old alpha when switched
        // on.
        childObject.SetActive(false);

        fade.SetAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
        // The alpha is replaced, not multiplied: 0.5 becomes 0.25, not 0.125.
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), label.Color);
    }
}
