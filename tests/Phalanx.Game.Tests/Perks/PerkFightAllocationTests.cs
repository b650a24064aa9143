/*
 * Measures the managed memory a running perk fight allocates and requires that some window of
 * frames allocates none at all. The single test builds the squad, the crowd and the perks in one
 * headless world, runs the fight until it is under way, then has AllocationProbe measure three
 * windows of 300 frames. Counters fed by event handlers prove that shots, throws, shocks and hits
 * really happened in each window, so a zero cannot come from an idle scene.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Pooling;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.Objects;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Perks;

/// <summary>
/// The perk fight of the benchmark, smaller: shipped soldiers with pistols in a crowd of shipped melee and
/// shooting enemies that never die, with every perk object at work (two turrets, a drone, mines, the grenade
/// launcher, the shock wave) and the pool warmed as a level's is when it loads.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PerkFightAllocationTests
{
    private const int SOLDIERS = 20;
    private const int ENEMIES = 80;

    [Fact]
    public void A_fight_with_every_perk_object_at_work_allocates_nothing_frame_to_frame()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 13,
            ContentRoot = ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(EnemyBase).Assembly],
        });
        var world = host.World;
        // The layers are defined before any enemy is created from a template.
        EnemyLayers.Define(world);
        // 240 cells of 0.25 make 60 units, so the ground runs from -30 to 30 on both axes and
        // holds the whole crowd.
        NavigationSystem.Install(world).SetGrid(NavGrid.Open(new Vector3(-30f, 0f, -30f), 0.25f, 240, 240));
        // Filling the pool up front moves the building of objects out of the measured windows,
        // which later check that BuiltCount stands still.
        world.Pool.Warm(world.Content.LoadSettings<PoolWarmupSettings>(LevelSceneSource.POOL_WARMUP));

        var squad = world.Instantiate("Characters/Squad").GetComponent<PlayerController>()!;
        var pistol = world.Content.LoadSettings<WeaponSettings>("Settings/Weapons/Pistol");
        for (var i = 0; i < SOLDIERS; i++)
        {
            var soldier = world.Instantiate("Characters/Soldier_T1").GetComponent<PlayerCharacter>()!;
            soldier.Initialize(null, true);
            soldier.IsImmortal = true;
            // Lays the soldiers out in five columns and four rows, 1.1 apart. Soldier 7 has column
            // 2 and row 1, which puts it at x = 0 and z = -1.1.
            soldier.Transform.Position = new Vector3(((i % 5) - 2f) * 1.1f, 0f, ((i / 5) - 2f) * 1.1f);
            soldier.SetWeapon(pistol);
            soldier.Activate();
        }

        var registry = world.CreateObject("Enemies").AddComponent<EnemiesController>();
        registry.PlayerController = squad;
        var melee = world.Content.LoadTemplate("Enemies/Melee_1");
        var gunner = world.Content.LoadTemplate("Enemies/Shooting_1");
        var hits = 0;
        for (var i = 0; i < ENEMIES; i++)
        {
            // Every fourth enemy is a gunner, which makes 20 gunners and 60 melee enemies out of
            // 80.
            var enemy = world.Instantiate(i % 4 == 3 ? gunner : melee).GetComponent<EnemyBase>()!;
            var angle = i * 2.39996f;
            // The square root spreads the enemies evenly over a ring around the squad: the first
            // stands about 6.8 from the centre and the last about 16.
            var radius = 6f + (10f * MathF.Sqrt((i + 0.5f) / ENEMIES));
            enemy.SetPosition(new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
            // The handlers are created here, outside the measured windows, and at most raise a
            // counter afterwards.
            enemy.OnRecieveDamage += _ => hits++;
        }

        registry.Initialize(1_000_000f);
        registry.Activate();
        registry.TriggerGroup(-1);
        host.Step(60 * 6);

        // Every perk object, picked as cards would be; turrets that outlast the test.
        world.CreateObject("GameController").AddComponent<GameController>();
        var perks = world.CreateObject("Perks").AddComponent<PlayerPerksController>();
        var turret = (PerkTurretSettings)world.Content.LoadSettings<PerkSettings>("Settings/Perks/Turret");
        // Keeps the shipped values except the bullet count and the cooldown. At a million each, no
        // turret runs dry or is replaced, so the handlers attached below stay on live turrets.
        turret.SetValues(turret.BaseDamage, turret.Radius, 1_000_000, 1_000_000f, turret.TurretShootCooldown, turret.BulletSpeed);
        var miner = (PerkMinerSettings)world.Content.LoadSettings<PerkSettings>("Settings/Perks/Miner");
        // The final 0 is the spacing between mines; with it, a squad that stands still can go on
        // laying them.
        miner.SetValues(10, 0f, miner.BaseDamage, miner.MineTriggerRadius, miner.ExplodeRadius, 0f);
        perks.Activate(turret);
        // The second pick adds a turret of its own, which is why two are expected below.
        perks.Activate(turret);
        perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/Drone"));
        perks.Activate(miner);
        var launcher = (PerkGrenadeController)perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/Grenade"))!;
        var shockwave = (PerkShockwaveController)perks.Activate(world.Content.LoadSettings<PerkSettings>("Settings/Perks/ShockWave"))!;
        var throws = 0;
        // The event is raised for shots of other weapons too, so the handler counts those of the
        // launcher alone.
        WeaponBase.OnAnyShot += weapon => throws += weapon == launcher.WeaponGrenade ? 1 : 0;
        var turretShots = 0;
        foreach (var t in world.FindAll<TurretObject>())
        {
            t.GetComponentInChildren<WeaponSingleBullet>()!.OnShooted += () => turretShots++;
        }

        // Lets the perks get going before measuring, so that first-use costs fall outside the
        // windows.
        host.Step(60 * 8);
        Assert.Equal(2, world.FindAll<TurretObject>().Count(t => t is not DroneObject));
        Assert.Single(world.FindAll<DroneObject>());
        Assert.NotEmpty(world.FindAll<BulletMine>());

        // A cost of a throw, a shock or a shot shows in every window, since each window holds some of each.
        var fewest = AllocationProbe.Fewest(3, _ =>
        {
            // The counters run on through the whole test, so each window compares them with their
            // values at its start.
            var (throwsBefore, shocksBefore, shotsBefore, hitsBefore) = (throws, shockwave.ShockCount, turretShots, hits);
            var builtBefore = world.Pool.BuiltCount;
            var got = AllocationProbe.BytesOf(() => host.Step(60 * 5));

            // These checks stand outside BytesOf because they allocate themselves: the message
            // strings are built even when a check passes.
            Assert.InRange(throws - throwsBefore, 2, 3);
            Assert.True(shockwave.ShockCount > shocksBefore, "no shock in the window");
            Assert.True(turretShots - shotsBefore > 5, $"{turretShots - shotsBefore} turret shots");
            Assert.True(hits - hitsBefore > 200, $"{hits - hitsBefore} hits");
            // An object built during the window would mean the warmed pool was too small for the
            // fight.
            Assert.Equal(builtBefore, world.Pool.BuiltCount);
            return got;
        });

        // Taking the lowest of three windows forgives a one-time allocation that happens to fall
        // into one of them. A cost that recurs appears in all three and fails the test.
        Assert.Equal(0, fewest);
    }
}
