/*
 * Covers how Targeting picks among the FakeTargets that CombatScene places around it. GetTarget
 * returns the nearest living target, with ties going to the lower object id, and null when none
 * qualifies or the component is inactive. Targets has one entry per collider in reach, nearest
 * first, in step with TargetsColliders, and is filled while inactive too. Range is measured to the
 * collider's edge, but GetTarget ranks by centre distance. Some tests ask without stepping the
 * scene, so an answer must not depend on a frame having passed.
 */
using System.Numerics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Combat;

public sealed class TargetingTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearer_target_is_chosen_and_the_next_one_in_the_same_frame_once_it_dies(bool killOutright)
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f);
        var far = _scene.Target(new Vector3(0f, 0f, 4f), name: "Far");
        var near = _scene.Target(new Vector3(3f, 0f, 0f), name: "Near");
        _scene.Step();

        // Near stands 3 units away and Far 4, so creation order, which favours Far, must not
        // decide.
        Assert.Same(near, targeting.GetTarget());
        if (killOutright)
        {
            near.ApplyDamage(new DamageInfo(1000f, Vector3.Zero, 0f, 0f, false));
        }
        else
        {
            near.RemainHp = 0f; // dead without a notice and still holding its collider
        }

        // No step runs between the kill and this call, so the choice has to check health afresh
        // instead of reusing the earlier answer.
        Assert.Same(far, targeting.GetTarget());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equally_distant_targets_go_to_the_lower_object_id(bool leftFirst)
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f);
        // All three stand exactly 5 units away. Swapping the sides between the two cases shows
        // that creation order, and with it the id, decides rather than position.
        var first = _scene.Target(new Vector3(leftFirst ? -5f : 5f, 0f, 0f));
        _scene.Target(new Vector3(leftFirst ? 5f : -5f, 0f, 0f));
        _scene.Target(new Vector3(0f, 0f, 5f));

        Assert.Same(first, targeting.GetTarget());
    }

    [Theory]
    [InlineData(9.4f, true)] // centre beyond the search's first cells, collider edge within range
    [InlineData(10.4f, true)] // centre outside the range, collider still reaching in: inside the sphere
    [InlineData(10.6f, false)]
    [InlineData(2f, true)]
    public void A_target_counts_while_its_collider_reaches_into_the_range(float distance, bool found)
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f);
        // (0.6, 0.8) is a unit direction, so the centre lies at the given distance: 10.4 - 0.5 =
        // 9.9 is in range, 10.6 - 0.5 = 10.1 is not.
        var target = _scene.Target(new Vector3(distance * 0.6f, 0f, distance * 0.8f), radius: 0.5f);

        Assert.Equal(found ? target : null, targeting.GetTarget());
        Assert.Equal(found ? 1 : 0, targeting.Targets.Count);
    }

    [Fact]
    public void A_first_find_whose_centre_lies_beyond_the_searched_radius_settles_in_a_few_queries()
    {
        // Collider edges inside the first search (one grid cell, 4 units), centres just beyond it: the search
        // widens to the centre's distance, where rounding of a square root must not keep it searching forever.
        for (var i = 0; i < 200; i++)
        {
            using var scene = new CombatScene();
            // Distances run from 4.01 to about 4.49, so the near edge stays under 4 (4.49 - 0.5 =
            // 3.99) while the centre lies beyond it; many values are tried because rounding
            // differs from one to the next.
            var distance = 4.01f + (i * 0.0024f);
            var targeting = scene.Targeting(Vector3.Zero, 20f);
            var target = scene.Target(new Vector3(distance * 0.28f, 0f, distance * 0.96f), radius: 0.5f);
            // A rival 0.3 units farther off, on the other side, that must lose once the search has
            // widened.
            scene.Target(new Vector3(0f, 0f, -(distance + 0.3f)));

            Assert.Same(target, targeting.GetTarget());
        }
    }

    [Fact]
    public void The_nearest_living_target_matches_a_full_scan_over_many_random_crowds()
    {
        var random = new Random(7);
        for (var round = 0; round < 60; round++)
        {
            using var scene = new CombatScene();
            var center = new Vector3((float)random.NextDouble() * 20f, 0f, (float)random.NextDouble() * 20f);
            var range = 2f + ((float)random.NextDouble() * 18f);
            var targeting = scene.Targeting(center, range);
            var targets = new List<FakeTarget>();
            // Next excludes its upper bound, so a crowd has 0 to 79 targets; with none, or none
            // alive in reach, both sides are null.
            var count = random.Next(0, 80);
            for (var i = 0; i < count; i++)
            {
                var p = new Vector3((float)random.NextDouble() * 60f - 10f, 0f, (float)random.NextDouble() * 60f - 10f);
                var target = scene.Target(p, radius: 0.2f + ((float)random.NextDouble() * 0.8f));
                if (random.NextDouble() < 0.2)
                {
                    target.RemainHp = 0f;
                }

                targets.Add(target);
            }

            // A few frames with the crowd moving: later searches start from the last target where it stands.
            for (var frame = 0; frame < 4; frame++)
            {
                // The slow reference: keep the living whose collider edge is in range, then order
                // by centre distance and id. A target at 10.4 with radius 0.5 passes a range of 10
                // but ranks by 10.4.
                var expected = targets
                    .Where(t => t.RemainHp > 0f && Vector3.Distance(center, t.Position) - ((Phalanx.Engine.Physics.SphereCollider)t.TargetCollider!).Radius <= range)
                    .OrderBy(t => Vector3.DistanceSquared(center, t.Position))
                    .ThenBy(t => t.SceneObject.Id)
                    .FirstOrDefault();
                Assert.Same(expected, targeting.GetTarget());

                foreach (var target in targets)
                {
                    target.Transform.Position += new Vector3((float)random.NextDouble() * 6f - 3f, 0f, (float)random.NextDouble() * 6f - 3f);
                }

                scene.Step();
            }
        }
    }

    [Fact]
    public void A_target_with_two_colliders_in_range_is_listed_twice_and_once_when_one_is_out()
    {
        var targeting = _scene.Targeting(Vector3.Zero, 5f);
        var target = _scene.Target(new Vector3(0f, 0f, 4f));
        var part = _scene.ExtraCollider(target, new Vector3(0f, 0f, -1f));
        var other = _scene.Target(new Vector3(2f, 0f, 0f));
        _scene.Step();

        // The entries stand at 2, 3 and 4 units: other, then the target's extra collider, then its
        // body.
        Assert.Equal(new IDamageTarget[] { other, target, target }, targeting.Targets);
        Assert.Contains(part, targeting.TargetsColliders);

        target.Transform.Position = new Vector3(0f, 0f, 6f); // the part at 5 still reaches in, the body does not
        _scene.Step();
        Assert.Equal(new IDamageTarget[] { other, target }, targeting.Targets);
        Assert.Same(part, targeting.TargetsColliders[1]);
    }

    [Fact]
    public void Targets_are_nearest_first_without_the_dead_and_the_destroyed()
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f);
        var a = _scene.Target(new Vector3(6f, 0f, 0f));
        var dead = _scene.Target(new Vector3(1f, 0f, 0f));
        var b = _scene.Target(new Vector3(0f, 0f, 2f));
        var gone = _scene.Target(new Vector3(0f, 0f, -3f));
        // Set directly, so no death event fires and the collider remains; the health check alone
        // must leave it out.
        dead.RemainHp = -1f;
        _scene.World.Destroy(gone.SceneObject);
        _scene.Step();

        Assert.Equal(new IDamageTarget[] { b, a }, targeting.Targets);
        Assert.Same(b, targeting.GetTarget());
    }

    [Fact]
    public void Only_the_target_layers_are_seen_and_colliders_without_a_target_are_ignored()
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f);
        // Both decoys at 1 unit are nearer than the enemy at 3: one has the wrong layer, the other
        // the right layer but no damage target.
        _scene.Target(new Vector3(1f, 0f, 0f), layer: CombatLayers.PLAYER_LAYER);
        var wall = _scene.World.CreateObject("Wall");
        wall.Layer = CombatLayers.ENEMY_LAYER;
        wall.Transform.Position = new Vector3(0f, 0f, 1f);
        wall.AddComponent<Phalanx.Engine.Physics.BoxCollider>();
        var enemy = _scene.Target(new Vector3(0f, 0f, 3f));

        Assert.Same(enemy, targeting.GetTarget());
        Assert.Equal(new IDamageTarget[] { enemy }, targeting.Targets);
    }

    [Fact]
    public void Inactive_targeting_yields_nothing_until_activated_and_the_sphere_follows_initialize()
    {
        var targeting = _scene.Targeting(Vector3.Zero, 10f, active: false);
        var target = _scene.Target(new Vector3(0f, 0f, 7f));

        Assert.Null(targeting.GetTarget());
        Assert.Single(targeting.Targets); // the sphere's contents are known while inactive (the shock wave reads them)

        targeting.Activate();
        Assert.Same(target, targeting.GetTarget());
        // Shrinking the range to 5 drops the target at 7 even though the component stays active.
        targeting.Initialize(5f);
        Assert.Null(targeting.GetTarget());
        Assert.Equal(10f, targeting.Radius, 3); // the designer value (the builder's default) is untouched
        targeting.Diactivate();
        Assert.Null(targeting.GetTarget());
    }
}
