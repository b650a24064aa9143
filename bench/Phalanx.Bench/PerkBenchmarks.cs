using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.Objects;

namespace Phalanx.Bench;

/// <summary>
/// The fight of <see cref="SimulationBenchmarks"/> (100 soldiers against 500 awake enemies) with every perk object
/// active around the squad: two turrets, a drone, ten mines, the grenade launcher and the shock wave, from the
/// shipped perk settings and templates. Turrets get bullets and intervals long enough to stay for the whole run.
/// </summary>
[MemoryDiagnoser]
public class PerkBenchmarks
{
    private readonly SimulationBenchmarks _fight = new() { Soldiers = 100, Enemies = 500 };

    /// <summary>Picks every perk object for the squad of the world (as cards would) and lets them settle.</summary>
    internal static void AddPerks(World world)
    {
        world.CreateObject("GameController").AddComponent<GameController>();
        var perks = world.CreateObject("Perks").AddComponent<PlayerPerksController>();
        var turret = (PerkTurretSettings)world.Content.LoadSettings<PerkSettings>("Settings/Perks/Turret");
        turret.SetValues(turret.BaseDamage, turret.Radius, 1_000_000, 1_000_000f, turret.TurretShootCooldown, turret.BulletSpeed);
        var miner = (PerkMinerSettings)world.Content.LoadSettings<PerkSettings>("Settings/Perks/Miner");
        miner.SetValues(10, 0f, miner.BaseDamage, miner.MineTriggerRadius, miner.ExplodeRadius, 0f);
        perks.Activate(turret);
        perks.Activate(turret);
        perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/Drone"));
        perks.Activate(miner);
        perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/Grenade"));
        perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/ShockWave"));
        for (var i = 0; i < 60 * 5; i++)
        {
            world.Step();
        }

        var turrets = world.FindAll<TurretObject>().Count(t => t is not DroneObject);
        var drones = world.FindAll<DroneObject>().Count;
        var mines = world.FindAll<BulletMine>().Count(m => !m.IsTriggered);
        Console.WriteLine($"// perk objects: {turrets} turrets, {drones} drone, {mines} armed mines, grenade launcher, shock wave");
        if (turrets != 2 || drones != 1 || mines == 0)
        {
            throw new InvalidOperationException("The perk objects are not all in place.");
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _fight.Setup();
        AddPerks(_fight.World);
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Cleanup();

    [Benchmark]
    public void Frame() => _fight.Frame();
}
