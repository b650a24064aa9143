using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Bench;

/// <summary>
/// One frame at the peak of the heaviest designed survive stage: the stage with the most enemies of any shipped
/// level file, released by the game's own enemy generator around the squad on top of the stage before it (which
/// does not wait, so its enemies are still out), all awake and closing on 100 shooting soldiers
/// ("Characters/Soldier_T1", immortal, the shipped pistol). Enemies never die, so the crowd stays at its peak.
/// </summary>
[MemoryDiagnoser]
public class SurviveBenchmarks
{
    public const int SOLDIERS = 100;

    private HeadlessHost _host = null!;
    private EnemiesController _registry = null!;

    /// <summary>The stage measured ("Survive_05 stage 6"), found in setup.</summary>
    public string Stage { get; private set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions
        {
            Seed = 17,
            ContentRoot = ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(EnemyBase).Assembly],
        });
        var world = _host.World;
        EnemyLayers.Define(world);
        NavigationSystem.Install(world).SetGrid(NavGrid.Open(new Vector3(-45f, 0f, -45f), 0.25f, 360, 360));

        var squadObject = world.Instantiate("Characters/Squad");
        var squad = squadObject.GetComponent<PlayerController>()!;
        var pistol = world.Content.LoadSettings<WeaponSettings>("Settings/Weapons/Pistol");
        const int COLUMNS = 10;
        for (var i = 0; i < SOLDIERS; i++)
        {
            var soldier = world.Instantiate("Characters/Soldier_T1").GetComponent<PlayerCharacter>()!;
            soldier.Initialize(null, true);
            soldier.IsImmortal = true;
            soldier.Transform.Position = new Vector3(((i % COLUMNS) - 4.5f) * 1.1f, 0f, ((i / COLUMNS) - 4.5f) * 1.1f);
            soldier.SetWeapon(pistol);
            soldier.Activate();
        }

        _registry = world.CreateObject("Enemies").AddComponent<EnemiesController>();
        _registry.PlayerController = squad;
        _registry.Initialize(1_000_000f);
        _registry.Activate();

        var (level, index) = HeaviestStage(world.Content);
        Stage = $"{level.SceneName} stage {index + 1}";
        var kinds = world.Content.LoadSettings<LevelEnemyKinds>(LevelEnemyKinds.RESOURCE_PATH);
        var stages = new List<SurviveStageSettings>();
        for (var i = Math.Max(0, index - 1); i <= index; i++)
        {
            var entries = level.Survive!.Stages[i].Enemies.Select(e => new EnemyInfo(kinds.Kinds[e.Enemy], e.Count));

            // Released at once: the peak is the same, and the benchmark need not wait out the designed minutes.
            stages.Add(new SurviveStageSettings(entries, 0f, null, false));
        }

        var generator = world.CreateObject("Survive").AddComponent<EnemyGenerator>();
        generator.Configure(stages, null, level.Survive!.MinSpawnRadius, level.Survive.MaxSpawnRadius, squad, _registry);
        generator.Initialize();
        _host.Step(60 * 12);

        var alive = _registry.Enemies.Count(e => e.IsAlive);
        var expected = stages.Sum(s => s.TotalCount);
        Console.WriteLine($"// {Stage}: {alive} of {expected} enemies out and alive against {SOLDIERS} soldiers");
        if (alive != expected)
        {
            throw new InvalidOperationException("The stage is not at its peak: enemies missing or dead.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private static (LevelFile Level, int Index) HeaviestStage(ContentStore content)
    {
        LevelFile? best = null;
        var bestIndex = -1;
        var bestCount = -1;
        foreach (var path in content.List(LevelFile.FOLDER))
        {
            var level = content.LoadSettings<LevelFile>(path);
            if (level.Survive is not { } survive)
            {
                continue;
            }

            for (var i = 0; i < survive.Stages.Count; i++)
            {
                var count = survive.Stages[i].Enemies.Sum(e => e.Count);
                if (count > bestCount)
                {
                    (best, bestIndex, bestCount) = (level, i, count);
                }
            }
        }

        return (best ?? throw new InvalidOperationException("No level file has survive stages."), bestIndex);
    }
}
