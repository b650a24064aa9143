/*
 * Checks ray queries against a physics scene, first with hand-placed shapes whose hit distances
 * can be worked out on paper, then with random scenes. The hand-placed tests cover the nearest
 * hit, the layer mask, trigger filtering and the reported point, distance and normal. The random
 * test compares the world's answer with a loop over the scene's colliders that calls
 * ShapeMath.Raycast directly, so it checks the search for candidates rather than the shape
 * formulas themselves. Each test builds and disposes its own scene.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void A_ray_down_finds_the_ground_with_its_point_and_normal()
    {
        using var scene = new PhysicsScene();
        // Centred at y = -0.5 and 1 high, so the top face lies at y = 0 and a ray from y = 5
        // travels exactly 5.
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), logged: false);

        Assert.True(scene.Physics.Raycast(new Vector3(3f, 5f, -2f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));

        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 4);
        Assert.Equal(new Vector3(3f, 0f, -2f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The same ray cut to 4.9 stops 0.1 above the ground, which shows that the maximum
        // distance is honoured.
        Assert.False(scene.Physics.Raycast(new Vector3(3f, 5f, -2f), -Vector3.UnitY, 4.9f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void The_nearest_collider_on_the_mask_wins_and_the_one_the_ray_starts_in_is_skipped()
    {
        using var scene = new PhysicsScene();
        // The rays start at this sphere's centre and it is on the queried layer, so only the rule
        // about starting inside a collider keeps it out of the results.
        scene.Sphere("Shooter", Vector3.Zero, 0.5f, layer: 1, logged: false);
        scene.Sphere("Far", new Vector3(30f, 0f, 0f), 1f, layer: 1, logged: false);
        scene.Sphere("Near", new Vector3(12f, 0f, 0f), 1f, layer: 1, logged: false);
        scene.Sphere("Ghost", new Vector3(6f, 0f, 0f), 1f, trigger: true, layer: 1, logged: false);
        scene.Sphere("OtherLayer", new Vector3(3f, 0f, 0f), 1f, layer: 2, logged: false);

        // OtherLayer at x = 3 is closer but its layer 2 is not in the mask 1 << 1. Ghost, a
        // trigger, wins because triggers are hit unless the caller asks otherwise.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, 1 << 1, out var hit));
        Assert.Equal("Ghost", hit.Collider.Name);
        // The direction has length 3, yet the distance below is still 11 (12 minus radius 1), so
        // distances are in world units and not in multiples of the direction.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, float.PositiveInfinity, 1 << 1, out hit, QueryTriggers.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(11f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void Capsule_sides_caps_and_turned_box_faces_are_hit_where_they_are()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Place("Pillar", new Vector3(0f, 0f, 10f), logged: false);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = 4f;
        capsule.Radius = 1f;
        var box = scene.Box("Crate", new Vector3(10f, 0f, 0f), new Vector3(2f), logged: false);
        // Turned after the collider was added, so the query must work with the current rotation.
        // The crate's vertical edge now points at the ray, sqrt(2) ≈ 1.414 from the centre.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var side));
        Assert.Equal(9f, side.Distance, 4);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, out var cap));
        // Height 4 includes the caps, so the top is at y = 2 and the ray from y = 10 travels 8.
        Assert.Equal(8f, cap.Distance, 4);
        Assert.True(scene.Physics.Raycast(new Vector3(10f, 0f, -10f), Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, out var corner));
        Assert.Equal(10f - MathF.Sqrt(2f), corner.Distance, 4);
        // The ray meets an edge shared by two faces, where either face's normal would do, so only
        // the unit length is checked.
        Assert.Equal(1f, corner.Normal.Length(), 4);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Ray_hits_match_testing_every_collider(int seed)
    {
        var random = new Random(seed);
        // The cell size varies with the seed, since the results must not depend on how space is
        // divided.
        using var scene = new PhysicsScene(new PhysicsSettings { CellSize = RandomScene.Range(random, 2f, 8f) });
        RandomScene.Build(scene, random, 300);
        var hits = 0;
        for (var i = 0; i < 200; i++)
        {
            var origin = RandomScene.RandomPoint(random, 80f);
            var direction = Vector3.Normalize(new Vector3(RandomScene.Range(random, -1f, 1f), RandomScene.Range(random, -0.3f, 0.3f), RandomScene.Range(random, -1f, 1f)));
            var max = random.NextDouble() < 0.3 ? float.PositiveInfinity : RandomScene.Range(random, 1f, 80f);
            // Random masks run from 1 to 15, a non-empty choice among layers 0 to 3.
            var mask = random.NextDouble() < 0.5 ? PhysicsWorld.AllLayers : random.Next(1, 16);

            var got = scene.Physics.Raycast(origin, direction, max, mask, out var hit);

            var best = float.PositiveInfinity;
            foreach (var c in scene.Physics.Colliders)
            {
                // Refreshed before Shape is read, because this loop goes round the world's own
                // query.
                c.Refresh();
                if ((mask & (1 << c.SceneObject.Layer)) != 0 && ShapeMath.Raycast(c.Shape, origin, direction, max, out var d, out _))
                {
                    best = MathF.Min(best, d);
                }
            }

            // With no hit, best stays infinite, even for rays of infinite length, so finiteness
            // stands for "something was hit".
            Assert.Equal(!float.IsPositiveInfinity(best), got);
            if (got)
            {
                hits++;
                Assert.Equal(best, hit.Distance, 3);
            }
        }

        // Guards against a scene so sparse that the comparison passes by agreeing on misses.
        Assert.True(hits > 20, $"only {hits} hits");
    }
}
