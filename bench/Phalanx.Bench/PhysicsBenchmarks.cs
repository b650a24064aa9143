/*
 * Compares sphere queries through the physics world's grid with a linear scan over the same
 * colliders, and times a physics step with moving triggers. Setup fills a seeded random level,
 * allows a handful of layer pairs, and refuses to go on unless the collider count is right and
 * both query methods agree. The four query benchmarks share the same centres and one result list,
 * so they must not run in parallel. The step benchmark moves the bullets itself before stepping,
 * and their positions and velocities carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;

namespace Phalanx.Bench;

/// <summary>
/// A level-sized physics load: 2000 colliders over 100 x 100 units (enemies with wake-up volumes, soldiers
/// with targeting spheres, walls, pick-ups and 300 bullets), layers set up the way the game needs them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Each query benchmark loops over this many centres and passes the count as
    /// OperationsPerInvoke, so the reported figures are per query and not per loop.
    /// </summary>
    private const int Queries = 64;
    private const int BulletCount = 300;
    private readonly List<Collider> _results = new(256);
    private readonly Vector3[] _centers = new Vector3[Queries];
    private readonly List<(Transform Transform, Vector3 Velocity)> _bullets = new();
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private int _enemyMask;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = _host.World;
        var layers = world.Layers;
        string[] names = { "Bullet", "Enemy", "EnemyTrigger", "Player", "PlayerTrigger", "Pickup" };
        // Layers take numbers 8 to 13, and must be defined before the matrix and the objects refer
        // to them by name.
        for (var i = 0; i < names.Length; i++)
        {
            layers.Define(8 + i, names[i]);
        }

        _physics = PhysicsWorld.Install(world);
        var matrix = _physics.Matrix;
        // Switches off all 49 ordered pairs of the seven layers first, so that just the pairs
        // enabled below collide.
        foreach (var a in names.Append("Default"))
        {
            foreach (var b in names.Append("Default"))
            {
                matrix.SetCollides(a, b, false);
            }
        }

        matrix.SetCollides("Bullet", "Enemy", true);
        matrix.SetCollides("Bullet", "Default", true);
        matrix.SetCollides("EnemyTrigger", "Player", true);
        matrix.SetCollides("PlayerTrigger", "Enemy", true);
        matrix.SetCollides("Pickup", "Player", true);

        // The fixed seed repeats the same level on each run. All placement draws from this one
        // sequence, so an extra draw anywhere shifts everything placed after it.
        var random = new Random(1234);
        for (var i = 0; i < 600; i++)
        {
            var enemy = Place(world, "Enemy", random, layers.NameToLayer("Enemy"));
            var body = enemy.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 1f, 0f);
            // A layer belongs to the object, not the collider, so the wake-up volume needs a child
            // of its own to differ from the body's layer.
            var wake = world.CreateObject("Wake", enemy);
            wake.Layer = layers.NameToLayer("EnemyTrigger");
            var volume = wake.AddComponent<SphereCollider>();
            volume.Radius = 2.5f;
            volume.IsTrigger = true;
        }

        for (var i = 0; i < 30; i++)
        {
            var soldier = Place(world, "Soldier", random, layers.NameToLayer("Player"));
            soldier.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
            var targeting = world.CreateObject("Targeting", soldier);
            targeting.Layer = layers.NameToLayer("PlayerTrigger");
            var sphere = targeting.AddComponent<SphereCollider>();
            sphere.Radius = 10f;
            sphere.IsTrigger = true;
        }

        for (var i = 0; i < 240; i++)
        {
            var wall = Place(world, "Wall", random, 0);
            // Half a turn is enough, as a box looks the same after 180 degrees.
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f + (float)random.NextDouble() * 3f, 2f, 1f);
        }

        for (var i = 0; i < 200; i++)
        {
            var pickup = Place(world, "Pickup", random, layers.NameToLayer("Pickup"));
            var sphere = pickup.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
        }

        for (var i = 0; i < BulletCount; i++)
        {
            var bullet = Place(world, "Bullet", random, layers.NameToLayer("Bullet"));
            bullet.Transform.Position += new Vector3(0f, 1f, 0f);
            var sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            sphere.IsTrigger = true;
            // Gives each bullet a receiver for trigger notices, so the step's cost includes
            // delivering them.
            bullet.AddComponent<HitCounter>();
            var angle = (float)random.NextDouble() * MathF.Tau;
            _bullets.Add((bullet.Transform, new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 20f));
        }

        for (var i = 0; i < Queries; i++)
        {
            _centers[i] = new Vector3((float)random.NextDouble() * 100f - 50f, 1f, (float)random.NextDouble() * 100f - 50f);
        }

        _enemyMask = layers.Mask("Enemy");
        _host.Step();
        // 600 enemies and 30 soldiers with two colliders each make 1260; 240 walls, 200 pick-ups
        // and 300 bullets bring it to 2000. Change a loop count and this number must follow.
        if (_physics.Colliders.Count != 2000)
        {
            throw new InvalidOperationException($"Expected 2000 colliders, got {_physics.Colliders.Count}.");
        }

        // Both ways must give the same answer, or the comparison means nothing.
        var linear = new List<Collider>();
        foreach (var center in _centers)
        {
            _physics.OverlapSphere(center, 8f, PhysicsWorld.AllLayers, _results);
            _physics.OverlapSphereLinear(center, 8f, PhysicsWorld.AllLayers, linear);
            // SequenceEqual also compares order, so both methods have to return the same colliders
            // in the same sequence.
            if (!_results.SequenceEqual(linear))
            {
                throw new InvalidOperationException("Grid and brute-force results differ.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphereGrid()
    {
        var total = 0;
        for (var i = 0; i < Queries; i++)
        {
            total += _physics.OverlapSphere(_centers[i], 8f, PhysicsWorld.AllLayers, _results);
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphereBruteForce()
    {
        var total = 0;
        for (var i = 0; i < Queries; i++)
        {
            total += _physics.OverlapSphereLinear(_centers[i], 8f, PhysicsWorld.AllLayers, _results);
        }

        return total;
    }

    /// <summary>A splash search as the game makes it: enemy bodies only.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphereGridEnemyMask()
    {
        var total = 0;
        for (var i = 0; i < Queries; i++)
        {
            // Wake-up volumes sit on EnemyTrigger, so the mask leaves the 600 enemy bodies as
            // candidates.
            total += _physics.OverlapSphere(_centers[i], 8f, _enemyMask, _results);
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphereBruteForceEnemyMask()
    {
        var total = 0;
        for (var i = 0; i < Queries; i++)
        {
            total += _physics.OverlapSphereLinear(_centers[i], 8f, _enemyMask, _results);
        }

        return total;
    }

    /// <summary>Bullets fly 1/60 s and bounce off the level's edge; then one physics step with its notices.</summary>
    [Benchmark]
    public int StepWith300MovingTriggers()
    {
        const float dt = 1f / 60f;
        for (var i = 0; i < _bullets.Count; i++)
        {
            var (transform, velocity) = _bullets[i];
            var p = transform.Position + velocity * dt;
            // Both components are reversed, which sends the bullet back along its path. At x =
            // 49.9, flying along x at 20 units/s, a step of 0.333 would reach 50.233, so it goes
            // to 49.567 instead.
            if (MathF.Abs(p.X) > 50f || MathF.Abs(p.Z) > 50f)
            {
                velocity = -velocity;
                // The tuple was copied out of the list, so the new velocity has to be stored back.
                _bullets[i] = (transform, velocity);
                p = transform.Position + velocity * dt;
            }

            transform.Position = p;
        }

        // Steps physics alone, not the host, so the rest of a frame stays out of the figure.
        _physics.Step(_host.World);
        return _physics.TriggerPairCount;
    }

    private static SceneObject Place(World world, string name, Random random, int layer)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3((float)random.NextDouble() * 100f - 50f, 0f, (float)random.NextDouble() * 100f - 50f);
        return obj;
    }

    private sealed class HitCounter : Component
    {
        public int Hits { get; private set; }

        protected internal override void OnTriggerEntered(Collider other) => Hits++;
    }
}
