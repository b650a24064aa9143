using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Pooling;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Bench;

/// <summary>
/// One whole frame of a fight with the shipped content: the squad's soldiers ("Characters/Soldier_T1", immortal)
/// carry the shipped pistol ("Settings/Weapons/Pistol") and shoot, while a crowd of "Enemies/Melee_1" and
/// "Enemies/Shooting_1" (three melee to one gunner, hit points scaled so none dies) chases, swings and fires back.
/// Measured after the crowd has closed in, so targeting, attack cadence, bullets, physics, navigation and the
/// enemies' behaviour all run in the same frame. The pool is warmed as a level's is when it loads.
/// </summary>
[MemoryDiagnoser]
public class SimulationBenchmarks
{
    private HeadlessHost _host = null!;
    private EnemiesController _registry = null!;
    private readonly List<PlayerCharacter> _soldiers = new();
    private int _shots;
    private int _hits;

    [Params(10, 30, 100)]
    public int Soldiers { get; set; }

    [Params(50, 200, 500)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions
        {
            Seed = 13,
            ContentRoot = ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(EnemyBase).Assembly],
        });
        var world = _host.World;
        EnemyLayers.Define(world);
        NavigationSystem.Install(world).SetGrid(NavGrid.Open(new Vector3(-45f, 0f, -45f), 0.25f, 360, 360));

        // The effects a level builds into its pool as it loads.
        world.Pool.Warm(world.Content.LoadSettings<PoolWarmupSettings>(LevelSceneSource.POOL_WARMUP));

        var squad = world.Instantiate("Characters/Squad");
        var pistol = world.Content.LoadSettings<WeaponSettings>("Settings/Weapons/Pistol");
        const int COLUMNS = 10;
        for (var i = 0; i < Soldiers; i++)
        {
            var soldier = world.Instantiate("Characters/Soldier_T1").GetComponent<PlayerCharacter>()!;
            soldier.Initialize(null, true);
            soldier.IsImmortal = true;
            soldier.Transform.Position = new Vector3(((i % COLUMNS) - 4.5f) * 1.1f, 0f, ((i / COLUMNS) - 4.5f) * 1.1f);
            soldier.SetWeapon(pistol);
            soldier.Activate();
            soldier.Weapon!.OnShooted += () => _shots++;
            _soldiers.Add(soldier);
        }

        var registryObject = world.CreateObject("Enemies");
        _registry = registryObject.AddComponent<EnemiesController>();
        _registry.PlayerController = squad.GetComponent<PlayerController>();
        var melee = world.Content.LoadTemplate("Enemies/Melee_1");
        var gunner = world.Content.LoadTemplate("Enemies/Shooting_1");
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = world.Instantiate(i % 4 == 3 ? gunner : melee).GetComponent<EnemyBase>()!;
            var angle = i * 2.39996f;
            var radius = 10f + (20f * MathF.Sqrt((i + 0.5f) / Enemies));
            enemy.SetPosition(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            enemy.OnRecieveDamage += _ => _hits++;
        }

        // Enemies that never die, so the crowd stays the same size frame after frame.
        _registry.Initialize(1_000_000f);
        _registry.Activate();
        _registry.TriggerGroup(-1);
        _host.Step(60 * 12);

        var alive = _registry.Enemies.Count(e => e.IsAlive);
        var hitting = _registry.Enemies.Count(e => e.GetComponent<EnemyRunAndHitBehaviour>() is { IsHitting: true });
        Console.WriteLine($"// {Soldiers} soldiers, {Enemies} enemies: {alive} alive, {hitting} swinging, {_shots} shots and {_hits} hits in the approach");
        if (_shots == 0 || _hits == 0 || alive != Enemies)
        {
            throw new InvalidOperationException("The fight is not in steady state: no shots, no hits or dead enemies.");
        }
    }

    /// <summary>The world of the fight, for benchmarks that add to it.</summary>
    internal World World => _host.World;

    /// <summary>Sizes of the world under test, for reading profiles.</summary>
    internal void Describe()
    {
        var world = _host.World;
        var physics = world.RequireService<Phalanx.Engine.Physics.PhysicsWorld>();
        Console.WriteLine(
            $"// objects={world.ObjectCount} renderers={world.Renderers.Count} colliders={physics.Colliders.Count} " +
            $"triggers={physics.Colliders.Count(c => c.IsTrigger)} trigger_pairs={physics.TriggerPairCount} bodies={physics.Bodies.Count}");
    }

    /// <summary>Objects the world's pool has built so far (bullets, hit effects); a steady fight builds none.</summary>
    internal int PoolBuilt => _host.World.Pool.BuiltCount;

    /// <summary>What the frames did, to tell two builds' fights apart: shots, hits and where the crowd stands.</summary>
    internal string Outcome()
    {
        var sum = Vector3.Zero;
        foreach (var e in _registry.Enemies)
        {
            sum += e.Transform.Position;
        }

        return $"{_shots} shots, {_hits} hits, crowd at {sum.X:F3},{sum.Z:F3}";
    }

    /// <summary>
    /// A camera where a level's puts it for a squad this large (the count-dependent framing's highest anchor above
    /// the squad, the 540x960 view), so the frames draw what a player would see instead of seeing nothing.
    /// </summary>
    internal void AddLevelCamera()
    {
        var world = _host.World;
        var framing = world.Content.LoadSettings<Phalanx.Game.Levels.Camera.CameraFramingSettings>(Phalanx.Game.Levels.Camera.CameraFramingSettings.DEFAULT_PATH);
        var camera = world.CreateObject("Camera");
        camera.Transform.Position = framing.HighestPosition;
        camera.Transform.Rotation = framing.HighestRotation;
        camera.AddComponent<Phalanx.Engine.Rendering.CameraComponent>().FieldOfView = framing.FieldOfView;
    }

    /// <summary>Time the animation phase has taken so far (stepping and posing).</summary>
    internal TimeSpan AnimationTime => Phalanx.Engine.Animation.AnimationSystem.Of(_host.World).Elapsed;

    /// <summary>How many animators ran the last frame and how many of them left their pose unwritten (no camera saw them).</summary>
    internal string Poses()
    {
        var animation = Phalanx.Engine.Animation.AnimationSystem.Of(_host.World);
        var (deferred, posed) = animation.LastDeferredPoses;
        return $"{animation.Count} animators, {deferred} left for the draw, {posed} of them posed in view";
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
