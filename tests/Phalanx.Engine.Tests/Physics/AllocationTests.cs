/*
 * Measures that stepping the physics world and querying it allocate no memory once buffers have
 * grown. A seeded scene gets 100 moving trigger spheres and ten flying bodies, and one local
 * function plays a frame: move, step, ten overlap queries, ten raycasts. The same function runs
 * first as warm-up and then inside the allocation probe, sharing the frame counter and result
 * list, so the measured frames continue the warmed-up motion.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

public sealed class AllocationTests
{
    [Fact]
    public void Steps_and_queries_allocate_nothing_once_warmed_up()
    {
        var random = new Random(5);
        using var scene = new PhysicsScene();
        RandomScene.Build(scene, random, 500);
        var bullets = new List<SphereCollider>();
        for (var i = 0; i < 100; i++)
        {
            bullets.Add(scene.Sphere($"Bullet{i}", RandomScene.RandomPoint(random, 45f), 0.2f, trigger: true, logged: false));
        }

        for (var i = 0; i < 10; i++)
        {
            var body = scene.Place($"Debris{i}", new Vector3(i, 3f, 0f), logged: false);
            body.AddComponent<SphereCollider>().Radius = 0.3f;
            body.AddComponent<PhysicsBody>().AddVelocityChange(new Vector3(0f, 0f, 4f));
        }

        var results = new List<Collider>(256);
        var frame = 0;
        void Frame()
        {
            // Bullets sweep back and forth, so the set of touching pairs repeats.
            var offset = new Vector3(MathF.Sin(frame * 0.1f) * 0.5f, 0f, 0f);
            frame++;
            foreach (var bullet in bullets)
            {
                bullet.Transform.Position += offset;
            }

            scene.Physics.Step(scene.World);
            for (var q = 0; q < 10; q++)
            {
                scene.Physics.OverlapSphere(new Vector3(q * 8f - 40f, 0f, q * 3f), 8f, PhysicsWorld.AllLayers, results);
                scene.Physics.Raycast(new Vector3(-50f, 0f, q * 5f), Vector3.UnitX, 100f, PhysicsWorld.AllLayers, out _);
            }
        }

        scene.Step();
        // Each sweep adds up to about 10 units along X and returns after roughly 63 frames (2π /
        // 0.1), so 200 warm-up frames cover about three full cycles of pairs before measuring.
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }

        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                Frame();
            }
        });

        Assert.Equal(0, fewest);
    }
}
