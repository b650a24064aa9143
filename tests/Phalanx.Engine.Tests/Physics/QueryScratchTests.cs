using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class QueryScratchTests
{
    // A crowd gathering round one spot: the first query that finds every collider of the world must not grow
    // the world's own scratch, which is sized as colliders are added rather than on the frame the crowd arrives.
    [Fact]
    public void First_query_finding_every_collider_allocates_nothing()
    {
        // Only a first time counts, so each window is a world of its own.
        var fewest = AllocationProbe.Fewest(3, round =>
        {
            using var scene = new PhysicsScene();
            RandomScene.Build(scene, new Random(11 + round), 500);
            var results = new List<Collider>(1024);
            scene.Step();

            // Warm-up: a small query runs the code paths once without reaching the high-water mark.
            scene.Physics.OverlapSphere(Vector3.Zero, 1f, PhysicsWorld.AllLayers, results);
            scene.Physics.OverlapSphereUnsorted(Vector3.Zero, 1f, PhysicsWorld.AllLayers, results);

            var (sorted, unsorted) = (0, 0);
            var allocated = AllocationProbe.BytesOf(() =>
            {
                sorted = scene.Physics.OverlapSphere(Vector3.Zero, 500f, PhysicsWorld.AllLayers, results);
                unsorted = scene.Physics.OverlapSphereUnsorted(Vector3.Zero, 500f, PhysicsWorld.AllLayers, results);
            });

            Assert.True(sorted >= 400, $"the wide query found {sorted} colliders");
            Assert.Equal(sorted, unsorted);
            return allocated;
        });

        Assert.Equal(0, fewest);
    }

    // A blast trigger switched on in the middle of the crowd: the step that pairs it with every collider and
    // delivers the entered notices must not grow the pair sets or the notice list.
    [Fact]
    public void Trigger_reaching_the_whole_crowd_at_once_allocates_nothing()
    {
        // Only a first time counts, so each window is a world of its own.
        var fewest = AllocationProbe.Fewest(3, round =>
        {
            using var scene = new PhysicsScene();
            RandomScene.Build(scene, new Random(21 + round), 500);
            var blast = scene.Sphere("Blast", new Vector3(5000f, 0f, 0f), 400f, trigger: true, logged: false);
            scene.Physics.Step(scene.World);
            scene.Physics.Step(scene.World);

            var allocated = AllocationProbe.BytesOf(() =>
            {
                blast.Transform.Position = Vector3.Zero;
                scene.Physics.Step(scene.World);
            });

            Assert.True(scene.Physics.TriggerPairCount >= 400, $"the blast touched {scene.Physics.TriggerPairCount} colliders");
            return allocated;
        });

        Assert.Equal(0, fewest);
    }
}
