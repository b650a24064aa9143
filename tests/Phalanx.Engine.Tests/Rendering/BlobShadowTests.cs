/*
 * Runs a headless host and reads the shadows of the world's draw list after a step. One test
 * follows position, size, colour and lifetime for a few units; the other checks that a large
 * steady crowd costs no allocations per frame. The units get different X positions so that a draw
 * can be traced back to its object.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Tests.Rendering;

/// <summary>Blob shadows are data in the draw list: one entry per live shadow, at the feet, widened by scale.</summary>
public class BlobShadowTests
{
    [Fact]
    public void Each_live_shadow_is_drawn_once_at_its_objects_feet_and_leaves_with_it()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ErrorPolicy = ErrorPolicy.Throw });
        var world = host.World;
        var units = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var unit = world.CreateObject($"Unit {i}");
            unit.Transform.LocalPosition = new Vector3(i, 2f, 0);
            // Scales 1, 2 and 3, so a radius that ignored the scale would be caught on the second
            // unit.
            unit.Transform.LocalScale = new Vector3(i + 1);
            var shadow = unit.AddComponent<BlobShadow>();
            shadow.Radius = 0.5f;
            shadow.Opacity = 0.5f;
            units.Add(unit);
        }

        host.Step();
        var draws = world.DrawList.Shadows;
        Assert.Equal(3, draws.Count);
        var second = Assert.Single(draws, d => d.Position.X == 1f);
        // The object stands at y = 2 and the shadow is drawn 0.03 above that.
        Assert.Equal(2.03f, second.Position.Y, 4);
        Assert.Equal(1f, second.Radius, 4); // 0.5 at scale 2
        Assert.Equal(0.5f, second.Color.A, 4);
        Assert.False(second.Ring);

        // The first leaves (inactive) and the last is destroyed: the middle one is the one left.
        units[0].SetActive(false);
        world.Destroy(units[2]);
        host.Step();
        // A second step is needed because a destroyed object still draws in the frame in which
        // Destroy was called.
        host.Step();
        Assert.Equal(1f, Assert.Single(world.DrawList.Shadows).Position.X);

        units[0].SetActive(true);
        host.Step();
        Assert.Equal(2, world.DrawList.Shadows.Count);
    }

    [Fact]
    public void A_steady_crowd_of_shadows_draws_without_allocating()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, ErrorPolicy = ErrorPolicy.Throw });
        for (var i = 0; i < 200; i++)
        {
            host.World.CreateObject($"Unit {i}").AddComponent<BlobShadow>();
        }

        // A few frames come first, so that one-time growth of buffers is not measured.
        host.Step(3);
        Assert.Equal(0, AllocationProbe.FewestBytes(3, () => host.Step(10)));
        // Proves that the measured frames really held the shadows; an empty list would also
        // allocate nothing.
        Assert.Equal(200, host.World.DrawList.Shadows.Count);
    }
}
