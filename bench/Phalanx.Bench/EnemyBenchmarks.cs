using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Characters;

namespace Phalanx.Bench;

/// <summary>
/// One frame of a level's melee: awake enemies (the game's "Enemies/Melee_1" template, navigation agents,
/// animators, targeting) chase the squad's anchor and hit the squad's soldiers ("Characters/Soldier_T1",
/// immortal, targeting off so no bullets fly) packed around it. Measured after the crowd has closed in, so
/// the frame shows chasing, path refreshes, agent separation, targeting and swings at once.
/// </summary>
[MemoryDiagnoser]
public class EnemyBenchmarks
{
    private const int SOLDIERS = 100;
    private HeadlessHost _host = null!;
    private EnemiesController _registry = null!;

    [Params(100, 300, 500)]
    public int Enemies { get; set; }

    /// <summary>Enemies hitting in the last measured frame (sanity of the scene, printed by the setup).</summary>
    public int Hitting { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions
        {
            Seed = 11,
            ContentRoot = ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(EnemyBase).Assembly],
        });
        var world = _host.World;
        EnemyLayers.Define(world);
        NavigationSystem.Install(world).SetGrid(NavGrid.Open(new Vector3(-45f, 0f, -45f), 0.25f, 360, 360));

        var squad = world.Instantiate("Characters/Squad");
        var columns = 10;
        for (var i = 0; i < SOLDIERS; i++)
        {
            var soldier = world.Instantiate("Characters/Soldier_T1").GetComponent<PlayerCharacter>()!;
            soldier.Initialize(null, true);
            soldier.IsImmortal = true;
            soldier.Transform.Position = new Vector3(((i % columns) - 4.5f) * 1.1f, 0f, ((i / columns) - 4.5f) * 1.1f);
        }

        var registryObject = world.CreateObject("Enemies");
        _registry = registryObject.AddComponent<EnemiesController>();
        _registry.PlayerController = squad.GetComponent<Phalanx.Game.Squad.Controller.PlayerController>();
        var template = world.Content.LoadTemplate("Enemies/Melee_1");
        for (var i = 0; i < Enemies; i++)
        {
            var enemy = world.Instantiate(template).GetComponent<EnemyBase>()!;
            var angle = i * 2.39996f;
            var radius = 14f + (24f * MathF.Sqrt((i + 0.5f) / Enemies));
            enemy.SetPosition(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }

        // Enemies that never die, so the crowd stays the same size frame after frame.
        _registry.Initialize(1_000_000f);
        _registry.Activate();
        _registry.TriggerGroup(-1);
        _host.Step(60 * 12);
        Hitting = _registry.Enemies.Count(e => e.GetComponent<EnemyRunAndHitBehaviour>()!.IsHitting);
        Console.WriteLine($"// {Enemies} enemies, {Hitting} swinging after the approach");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
