/*
 * Measures one host step of a running firefight for each mix of shooter and target counts. Setup
 * writes a tiny content folder, builds the world from it, lines up targets in front of ranks of
 * shooters, and steps until bullets are in flight; Frame then only advances that same world, so
 * each measurement continues from the last. Targeting feeds Attacking, whose ready notice makes
 * BenchShooter fire its WeaponPistol, and BenchEnemy counts what lands. Cleanup releases the host
 * and deletes the folder.
 */
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Phalanx.Bench.Combat;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Bench;

/// <summary>
/// One frame of a fight: every shooter's attack cadence asks its targeting for the nearest living enemy, shoots
/// pistol bullets that fly and hit, and the physics step finds the hits. Shooters and enemies are stand-ins
/// (the squad's soldiers and the enemies are built elsewhere); every enemy is within every shooter's range.
/// </summary>
[MemoryDiagnoser]
public class CombatBenchmarks
{
    private HeadlessHost _host = null!;
    private string _contentRoot = null!;
    private readonly List<BenchShooter> _shooters = new();
    private readonly List<BenchEnemy> _enemies = new();

    [Params(10, 30, 100)]
    public int Shooters { get; set; }

    [Params(50, 200, 500)]
    public int Targets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _contentRoot = WriteContent();
        _host = new HeadlessHost(new WorldOptions
        {
            Seed = 7,
            ContentRoot = _contentRoot,
            ComponentAssemblies = [typeof(Bullet).Assembly, typeof(BenchEnemy).Assembly],
        });
        var world = _host.World;
        // Comes before the masks, colliders and bullet template below, which refer to these layers
        // by name or number.
        CombatLayers.Define(world);
        var row = JsonSerializer.Deserialize<SimleBulletWeaponInfo>(
            """{ "tier": 1, "distance": 40, "cooldown": 0.5, "damage": 10, "pushDistance": 0.3, "critChance": 0.1, "critDamageMultiplier": 2, "bulletSpeed": 30 }""",
            world.Content.JsonOptions)!;
        var stats = world.CreateObject("SquadStats").AddComponent<StatsController>();
        var bullet = world.Content.LoadTemplate("BenchBullet");

        // Gives a block about twice as wide as deep: 50 targets make sqrt(100) = 10 columns and 5
        // rows, 500 make 32 columns and 16 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Targets * 2f));
        for (var i = 0; i < Targets; i++)
        {
            var obj = world.CreateObject("Enemy");
            obj.Layer = CombatLayers.ENEMY_LAYER;
            obj.Transform.Position = new Vector3(((i % columns) - (columns / 2f)) * 1.1f, 0f, 12f + ((i / columns) * 1.1f));
            var body = obj.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 1f, 0f);
            body.Radius = 0.4f;
            var enemy = obj.AddComponent<BenchEnemy>();
            enemy.TargetCollider = body;
            _enemies.Add(enemy);
        }

        for (var i = 0; i < Shooters; i++)
        {
            var obj = world.CreateObject("Soldier");
            obj.Layer = CombatLayers.PLAYER_LAYER;
            // Ranks of ten: i % 10 picks the file and i / 10, an integer division, the rank.
            // Shooter 23 stands at x = -1.8, z = -3.
            obj.Transform.Position = new Vector3(((i % 10) - 4.5f) * 1.2f, 0f, ((i / 10) - 4.5f) * 1.2f);
            var body = obj.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 1f, 0f);
            body.Radius = 0.4f;
            var targeting = obj.AddComponent<Targeting>();
            targeting.TargetMask = world.Layers.Mask(CombatLayers.ENEMY);
            targeting.Initialize(row.Distance);
            targeting.Activate();
            var attacking = obj.AddComponent<Attacking>();
            attacking.Targeting = targeting;
            attacking.Initialize(row.Cooldown, stats.GetStat(StatType.ATTACK_SPEED));
            // A child of the soldier, because BenchShooter turns the weapon's transform to aim and
            // leaves the body as it is.
            var gun = world.CreateObject("Gun", obj);
            gun.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.3f);
            var weapon = gun.AddComponent<WeaponPistol>();
            weapon.BulletTemplate = bullet;
            weapon.Initialize(row, stats);
            var shooter = obj.AddComponent<BenchShooter>();
            shooter.Initialize(attacking, weapon);
            _shooters.Add(shooter);
        }

        // Staggered cooldowns and a full load of bullets in the air, then steady state.
        _host.Step(240);
        // An idle world would also step without error and give a flattering figure, so the run
        // stops here unless shots were fired and hits landed.
        if (_shooters.Sum(s => s.Shots) == 0 || _enemies.Sum(e => e.HitsTaken) == 0)
        {
            throw new InvalidOperationException("The fight did not start: no shots or no hits.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, as it was built on the folder deleted next.
        _host.Dispose();
        Directory.Delete(_contentRoot, true);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private static string WriteContent()
    {
        // A fresh name for each run keeps concurrent or aborted runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "phalanx-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "content.json"), "{}");

        // The shipped bullet without its spark, so the figure is the fight and not the particles.
        File.WriteAllText(Path.Combine(root, "BenchBullet.json"), """
            { "name": "Bullet", "layer": "PlayerBullet",
              "components": [ { "type": "SphereCollider", "radius": 0.15, "isTrigger": true }, { "type": "Bullet" } ] }
            """);
        return root;
    }
}
