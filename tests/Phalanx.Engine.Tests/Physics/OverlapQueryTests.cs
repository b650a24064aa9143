/*
 * Checks the sphere overlap queries against a slow reference that measures the distance to each
 * collider in turn. Two randomised tests change a seeded scene, query it, and pass the results to
 * AssertMatchesReference, which checks the set, the absence of duplicates and the order. The same
 * queries also go through the visiting, unsorted and yes-or-no variants, which must agree with the
 * sorted one. The smaller tests pin down single rules with hand-computed distances: ordering, list
 * growth, filtering, fresh positions and refused radii.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class OverlapQueryTests
{
    /// <summary>
    /// Width of the band round the query radius in which the reference and the engine may disagree
    /// through rounding; it is also the slack allowed when distances are compared for order.
    /// </summary>
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Overlap_results_match_a_brute_force_scan_on_random_scenes(int seed)
    {
        // One generator drives the scene, the settings and the queries, so a seed replays a
        // failure exactly; adding or reordering a draw changes everything after it.
        var random = new Random(seed);
        using var scene = new PhysicsScene(new PhysicsSettings { CellSize = RandomScene.Range(random, 2f, 8f) });
        var colliders = RandomScene.Build(scene, random, 400);
        var results = new List<Collider>();
        var total = 0;

        // Before any step, after moves without a step (queries re-sync by themselves), after a step with
        // new settings (which regrid the colliders in place).
        for (var round = 0; round < 3; round++)
        {
            if (round == 2)
            {
                scene.Physics.ApplySettings(new PhysicsSettings { CellSize = RandomScene.Range(random, 1f, 12f) });
            }

            for (var q = 0; q < 60; q++)
            {
                var center = RandomScene.RandomPoint(random, 60f);
                // One query in twenty uses a radius of 400, which spans the whole scene; the
                // others range from 0 to 20, so tiny spheres are covered too.
                var radius = random.NextDouble() < 0.05 ? 400f : RandomScene.Range(random, 0f, 20f);
                // Next(1, 16) gives 1 to 15, a non-empty choice of layers 0 to 3, the layers
                // RandomScene hands out.
                var mask = random.NextDouble() < 0.3 ? PhysicsWorld.AllLayers : random.Next(1, 16);
                var triggers = random.NextDouble() < 0.5 ? QueryTriggers.Include : QueryTriggers.Ignore;

                scene.Physics.OverlapSphere(center, radius, mask, results, triggers);

                AssertMatchesReference(colliders, center, radius, mask, triggers, results);
                var visitor = new CollectingVisitor(new List<Collider>(), new List<Collider>());
                scene.Physics.VisitOverlapSphere(center, radius, mask, ref visitor, triggers);
                // Visiting promises no order here, so both sides are sorted by Sequence and
                // compared as sets.
                Assert.Equal(results.OrderBy(c => c.Sequence), visitor.Reaching.OrderBy(c => c.Sequence));
                total += results.Count;
            }

            // Moves about half the colliders after the queries. Round 1 therefore queries moved
            // colliders that no step has seen, while the step at its end lets round 2 start from a
            // stepped world.
            RandomScene.Shuffle(colliders, random, 0.5f);
            if (round == 1)
            {
                scene.Step();
            }
        }

        // Guards against a hollow pass: if the queries found next to nothing, agreeing with the
        // reference would prove little.
        Assert.True(total > 1000, $"only {total} results over all queries");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(99)]
    public void Queries_stay_exact_while_colliders_come_go_move_and_change_between_them(int seed)
    {
        // Every kind of change the grid takes in without a rebuild, interleaved with queries and steps:
        // new colliders, switched off and destroyed ones, small moves, jumps across the level, layer and
        // trigger flips, resizes.
        var random = new Random(seed);
        using var scene = new PhysicsScene(new PhysicsSettings { CellSize = 4f });
        var colliders = RandomScene.Build(scene, random, 150);
        var results = new List<Collider>();
        var unsorted = new List<Collider>();
        var total = 0;
        for (var op = 0; op < 1500; op++)
        {
            // The pick may be a collider that is switched off; changing it must not bring it into
            // the results.
            var c = colliders[random.Next(colliders.Count)];
            switch (random.Next(9))
            {
                case 0:
                    colliders.Add(scene.Sphere($"New{op}", RandomScene.RandomPoint(random, 50f), RandomScene.Range(random, 0.2f, 3f), random.Next(4) == 0, random.Next(0, 4), logged: false));
                    break;
                case 1:
                    c.Enabled = !c.Enabled;
                    break;
                case 2:
                    c.Transform.Position += new Vector3(RandomScene.Range(random, -1f, 1f), 0f, RandomScene.Range(random, -1f, 1f));
                    break;
                case 3:
                    c.Transform.Position = RandomScene.RandomPoint(random, 60f);
                    break;
                case 4:
                    c.SceneObject.Layer = random.Next(0, 4);
                    break;
                case 5:
                    c.IsTrigger = !c.IsTrigger;
                    break;
                // When the pick is a box or capsule no case matches, and the queries below run
                // with nothing changed.
                case 6 when c is SphereCollider sphere:
                    sphere.Radius = RandomScene.Range(random, 0.1f, 40f);
                    break;
                case 7:
                    // The step carries the destruction out before the reference list drops the
                    // collider, so both sides agree again by the time of the query. Colliders in
                    // this scene sit on objects without children, so destroying one object removes
                    // just one collider.
                    scene.World.Destroy(c.SceneObject);
                    scene.Step();
                    colliders.Remove(c);
                    break;
                // Taken in one operation out of 72. Together with the destroy case, about one
                // operation in eight steps the world, so most queries meet changes that no step
                // has processed.
                case 8 when random.Next(8) == 0:
                    scene.Step();
                    break;
            }

            var center = RandomScene.RandomPoint(random, 55f);
            var radius = RandomScene.Range(random, 0f, 15f);
            var mask = random.NextDouble() < 0.5 ? PhysicsWorld.AllLayers : random.Next(1, 16);
            scene.Physics.OverlapSphere(center, radius, mask, results);
            // The query above leaves out its trigger argument, so this also pins down that
            // triggers are included by default.
            AssertMatchesReference(colliders, center, radius, mask, QueryTriggers.Include, results);
            // The yes-or-no check has to agree with the full search, including when nothing is
            // found.
            Assert.Equal(results.Count > 0, scene.Physics.CheckSphere(center, radius, mask));
            scene.Physics.OverlapSphereUnsorted(center, radius, mask, unsorted);
            Assert.Equal(results.OrderBy(c => c.Sequence), unsorted.OrderBy(c => c.Sequence));

            // The visiting search meets each collider once, and its shape test narrows it to the same set.
            var visitor = new CollectingVisitor(new List<Collider>(), new List<Collider>());
            scene.Physics.VisitOverlapSphere(center, radius, mask, ref visitor);
            // Met may hold colliders that are only near the sphere, so its size is not compared
            // with the results; it just may not contain one twice.
            Assert.Equal(visitor.Met.Count, visitor.Met.Distinct().Count());
            Assert.Equal(results.OrderBy(c => c.Sequence), visitor.Reaching.OrderBy(c => c.Sequence));
            total += results.Count;
        }

        Assert.True(total > 2000, $"only {total} results over all queries");
    }

    /// <summary>
    /// The struct itself never changes: Visit only appends to the two lists it refers to, so the
    /// caller can read them once the search returns.
    /// </summary>
    private readonly record struct CollectingVisitor(List<Collider> Met, List<Collider> Reaching) : IOverlapVisitor
    {
        public void Visit(in OverlapCandidate candidate)
        {
            Met.Add(candidate.Collider);
            // The candidate's own shape test decides whether it truly touches the sphere; without
            // it Reaching would equal Met.
            if (candidate.ReachesSphere())
            {
                Reaching.Add(candidate.Collider);
            }
        }
    }

    [Fact]
    public void Results_come_nearest_first_and_equal_distances_by_object_id()
    {
        using var scene = new PhysicsScene();
        // Far has its centre at 6, outside the query radius of 5.5, but its surface at 6 - 1 = 5
        // is inside. Distance is measured to the surface, not to the centre.
        var far = scene.Sphere("Far", new Vector3(6f, 0f, 0f), 1f, logged: false);
        var tieFirst = scene.Sphere("TieFirst", new Vector3(0f, 0f, 4f), 1f, logged: false);
        var near = scene.Box("Near", new Vector3(-2.5f, 0f, 0f), Vector3.One, logged: false);
        var tieSecond = scene.Sphere("TieSecond", new Vector3(0f, 0f, -4f), 1f, logged: false);
        // Both inside shapes contain the query point and so tie at distance 0. InsideB is created
        // before InsideA and is expected first, which shows that the tie is not settled by name.
        var insideB = scene.Box("InsideB", Vector3.Zero, new Vector3(3f), logged: false);
        var insideA = scene.Sphere("InsideA", Vector3.Zero, 0.5f, logged: false);
        var results = new List<Collider> { far };

        var count = scene.Physics.OverlapSphere(Vector3.Zero, 5.5f, PhysicsWorld.AllLayers, results);

        // Distances to the nearest point: 0, 0, 2, 3, 3, 5 (the list is cleared before filling).
        Assert.Equal(6, count);
        Assert.Equal(new Collider[] { insideB, insideA, near, tieFirst, tieSecond, far }, results);
    }

    [Fact]
    public void A_full_result_list_grows_instead_of_dropping_results()
    {
        using var scene = new PhysicsScene();
        // Lays out 20 columns by 10 rows at 0.3 spacing, so centres run to x = 5.7 and z = 2.7.
        // The farthest is about 3.4 from the query centre, well within its radius of 10.
        for (var i = 0; i < 200; i++)
        {
            scene.Sphere($"S{i}", new Vector3(i % 20 * 0.3f, 0f, i / 20 * 0.3f), 0.2f, logged: false);
        }

        // The capacity of 4 is far below the 200 hits, so the list has to grow while it is filled.
        var results = new List<Collider>(4);
        Assert.Equal(200, scene.Physics.OverlapSphere(new Vector3(3f, 0f, 1.5f), 10f, PhysicsWorld.AllLayers, results));
        Assert.Equal(200, results.Distinct().Count());
    }

    [Fact]
    public void Masks_triggers_and_switched_off_colliders_filter_the_results()
    {
        using var scene = new PhysicsScene();
        // The five spheres share one centre and radius, so only layer, trigger flag and active
        // state can tell them apart. Solid and Trigger tie at distance 0 and come in creation
        // order.
        var solid = scene.Sphere("Solid", Vector3.Zero, 1f, layer: 3, logged: false);
        var trigger = scene.Sphere("Trigger", Vector3.Zero, 1f, trigger: true, layer: 3, logged: false);
        scene.Sphere("OtherLayer", Vector3.Zero, 1f, layer: 4, logged: false);
        scene.Sphere("Disabled", Vector3.Zero, 1f, layer: 3, logged: false).Enabled = false;
        scene.Sphere("Inactive", Vector3.Zero, 1f, layer: 3, logged: false).SceneObject.SetActive(false);
        var results = new List<Collider>();

        scene.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, results);
        Assert.Equal(new Collider[] { solid, trigger }, results);

        scene.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 3, results, QueryTriggers.Ignore);
        Assert.Equal(new Collider[] { solid }, results);
        // Layer 4 holds one sphere and layer 5 none, so the same check must give both answers.
        Assert.True(scene.Physics.CheckSphere(Vector3.Zero, 0.1f, 1 << 4));
        Assert.False(scene.Physics.CheckSphere(Vector3.Zero, 0.1f, 1 << 5));
    }

    [Fact]
    public void A_moved_or_resized_collider_is_found_where_it_is_now_without_a_step()
    {
        using var scene = new PhysicsScene();
        var rock = scene.Sphere("Rock", new Vector3(30f, 0f, 30f), 0.5f, logged: false);
        var results = new List<Collider>();
        Assert.Equal(0, scene.Physics.OverlapSphere(Vector3.Zero, 2f, PhysicsWorld.AllLayers, results));

        rock.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(1, scene.Physics.OverlapSphere(Vector3.Zero, 2f, PhysicsWorld.AllLayers, results));

        // With its old radius the rock would be 9.5 away and missed; with radius 9 its surface is
        // at 10 - 9 = 1, within 2. The query must therefore see the new size as well as the new
        // position.
        rock.Transform.Position = new Vector3(10f, 0f, 0f);
        rock.Radius = 9f;
        Assert.Equal(1, scene.Physics.OverlapSphere(Vector3.Zero, 2f, PhysicsWorld.AllLayers, results));
        Assert.Equal(1f, Vector3.Distance(rock.ClosestPoint(Vector3.Zero), Vector3.Zero), 4);
    }

    [Fact]
    public void Negative_or_undefined_radii_are_refused()
    {
        using var scene = new PhysicsScene();
        var results = new List<Collider>();

        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.OverlapSphere(Vector3.Zero, -1f, PhysicsWorld.AllLayers, results));
        // NaN compares false with everything, so a plain "less than zero" test would let it
        // through; it needs refusing as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.OverlapSphere(Vector3.Zero, float.NaN, PhysicsWorld.AllLayers, results));
    }

    /// <summary>
    /// Rebuilds the expected answer by brute force and compares it with the results. The caller
    /// must pass all colliders of the scene and the same mask and trigger setting the query used,
    /// otherwise the sets differ for reasons that have nothing to do with the search.
    /// </summary>
    private static void AssertMatchesReference(List<Collider> colliders, Vector3 center, float radius, int mask, QueryTriggers triggers, List<Collider> results)
    {
        var expected = new List<(Collider Collider, float Distance)>();
        var borderline = new HashSet<Collider>();
        foreach (var c in colliders)
        {
            // The same filters as the query: active and enabled, layer bit set in the mask, and no
            // triggers when they are ignored.
            if (!c.IsActiveAndEnabled || (mask & (1 << c.SceneObject.Layer)) == 0 || (triggers == QueryTriggers.Ignore && c.IsTrigger))
            {
                continue;
            }

            var d = ReferenceGeometry.Distance(c, center);
            // Too close to call: with radius 5 and distance 5.0005 the collider may be reported or
            // not. Such colliders are left out of the expected list here and out of the found list
            // below.
            if (MathF.Abs(d - radius) < Tolerance)
            {
                borderline.Add(c);
            }
            else if (d < radius)
            {
                expected.Add((c, d));
            }
        }

        var found = results.Where(c => !borderline.Contains(c)).ToList();
        // Duplicates are looked for in the full results, borderline colliders included.
        Assert.Equal(results.Count, results.Distinct().Count());
        Assert.Equal(expected.Select(e => e.Collider).OrderBy(c => c.Sequence), found.OrderBy(c => c.Sequence));

        // Taking out borderline entries keeps the order of the rest, so neighbours in this list
        // must still have rising distances.
        var distances = found.Select(c => ReferenceGeometry.Distance(c, center)).ToList();
        for (var i = 1; i < found.Count; i++)
        {
            Assert.True(distances[i - 1] <= distances[i] + Tolerance, $"{found[i - 1]} at {distances[i - 1]} before {found[i]} at {distances[i]}");
            // Ties go by object id; tied as the engine measured them (a point inside a turned box can come out a
            // few ulps off zero), not as the reference did.
            if (EngineDistance(found[i - 1], center) == EngineDistance(found[i], center))
            {
                Assert.True(found[i - 1].SceneObject.Id <= found[i].SceneObject.Id);
            }
        }
    }

    /// <summary>
    /// Measures from the collider's own shape with the engine's maths, so that the exact equality
    /// test above recognises ties as the engine sees them.
    /// </summary>
    private static float EngineDistance(Collider collider, Vector3 center) => MathF.Sqrt(ShapeMath.DistanceSquared(collider.Shape, center));
}
