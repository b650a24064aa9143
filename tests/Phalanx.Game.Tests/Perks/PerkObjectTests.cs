/*
 * Checks the behaviour of the perk objects over simulated frames in a PerkWorld, which supplies
 * the squad, the target enemies and the perk settings. A typical test loads a perk's settings,
 * overrides them with SetValues, picks the perk and steps the host, then reads shots, hits or live
 * objects. The overrides are chosen so that one limit at a time, such as ammunition, cooldown or
 * spacing, explains the result. Most enemies get a million health, so they outlast the damage and
 * keep serving as targets.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Perks.Objects;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Perks;

/// <summary>Turrets, the drone, mines and the shock wave from their shipped templates, in frames.</summary>
[Collection(StaticsCollection.Name)]
public sealed class PerkObjectTests : IDisposable
{
    private readonly PerkWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Drones are left out because DroneObject is a TurretObject as well, and the Exists check
    /// drops turrets that are already gone.
    /// </summary>
    private List<TurretObject> Turrets() => _w.World.FindAll<TurretObject>().Where(t => t is not DroneObject && t.Exists()).ToList();

    [Fact]
    public void A_turret_with_five_bullets_fires_five_shots_and_disappears()
    {
        var perk = _w.Perk<PerkTurretSettings>("Turret");
        // Five bullets at 0.2 s apart are spent in about a second, well within the three-second
        // run. The cooldown of 1000 keeps a new turret from taking the empty one's place.
        perk.SetValues(1f, 9f, 5, 1000f, 0.2f, 30f);
        _w.Enemy(new Vector3(0f, 0.5f, 6f), 1e6f);
        _w.Pick(perk);
        _w.Host.Step();
        var turret = Turrets().Single();
        var shots = 0;
        turret.Weapon!.OnShooted += () => shots++;

        _w.Host.RunSeconds(3f);

        Assert.Equal(5, shots);
        Assert.False(turret.Exists());
        Assert.Empty(Turrets());
    }

    [Fact]
    public void A_new_turret_comes_every_cooldown_and_replaces_one_still_firing()
    {
        var perk = _w.Perk<PerkTurretSettings>("Turret");
        // The reverse of the ammunition test: 1000 bullets cannot run out in a second, so it is
        // the one-second cooldown that removes the first turret.
        perk.SetValues(1f, 9f, 1000, 1f, 0.2f, 30f);
        _w.Enemy(new Vector3(0f, 0.5f, 6f), 1e6f);
        _w.Pick(perk);
        _w.Host.Step();
        var first = Turrets().Single();

        _w.Host.RunSeconds(1.05f);

        var second = Turrets().Single();
        Assert.NotSame(first, second);
        Assert.False(first.Exists());
    }

    [Fact]
    public void A_turret_aimed_twenty_degrees_off_its_target_holds_fire()
    {
        var turret = _w.World.Instantiate("Perks/Turret").GetComponent<TurretObject>()!;
        // Without its rotator the turret cannot correct its aim, so the angle set by the test
        // stays as it is.
        _w.World.Destroy(turret.SceneObject.GetComponentInChildren<RotatorToTarget>()!);
        // The enemy is straight ahead along +Z, so a turn of 20 degrees about the Y axis is
        // exactly the aiming error.
        turret.AimingPart.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f);
        _w.Enemy(new Vector3(0f, 0.5f, 6f), 1e6f);
        turret.Initialize(1f, 9f, 0.2f, null, 30f, 10);
        var shots = 0;
        turret.Weapon!.OnShooted += () => shots++;

        _w.Host.RunSeconds(1f);
        Assert.Equal(0, shots);

        // Only the angle changes, and at 10 degrees it fires, so the tolerance lies between 10 and
        // 20 degrees.
        turret.AimingPart.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f);
        _w.Host.RunSeconds(0.5f);
        Assert.True(shots > 0);
    }

    [Fact]
    public void The_drone_follows_the_squad_at_its_own_height_and_never_runs_out()
    {
        var perk = _w.Perk<PerkDroneSettings>("Drone");
        perk.SetValues(1f, 8f, 30f, 0.1f, 0.3f);
        _w.Enemy(new Vector3(3f, 0.5f, 3f), 1e6f);
        _w.Pick(perk);
        var drone = ((PerkDroneController)_w.PlayerPerks.ActivePerkControllers.Single()).Drone!;
        var height = drone.Transform.Position.Y;
        var shots = 0;
        drone.Weapon!.OnShooted += () => shots++;

        // The enemy at (3, 3) is about 3.6 from the squad's new place, still inside the drone's
        // radius of 8, so the drone can move and shoot in the same run.
        _w.Squad.Transform.Position = new Vector3(5f, 0f, 0f);
        _w.Host.RunSeconds(4f);

        Assert.True(drone.Exists());
        Assert.Equal(height, drone.Transform.Position.Y, 3);
        // Height is taken out on both sides because the drone flies above the squad; its height is
        // compared separately.
        Assert.InRange(Vector3.Distance(drone.Transform.Position with { Y = 0f }, _w.Squad.Position with { Y = 0f }), 0f, 0.3f);
        Assert.True(shots > 10, $"{shots} shots");
    }

    [Fact]
    public void The_grenade_launcher_lobs_at_the_enemy_in_range_every_cooldown_with_grenades_taken_again_from_the_pool()
    {
        var perk = _w.Perk<PerkGrenadeSettings>("Grenade");
        // The launcher reaches 10 units, so the enemy at 6 is a target and the one at 14 must stay
        // unhurt. The damage of 25 identifies grenade hits in the count below.
        perk.SetValues(10f, 25f, 2f, 0.5f, 1f);
        var enemy = _w.Enemy(new Vector3(0f, 0.5f, 6f), 1e6f);
        var far = _w.Enemy(new Vector3(0f, 0.5f, -14f), 1e6f);
        _w.Pick(perk);

        var seen = new HashSet<Phalanx.Game.Squad.Weapons.Grenade>();
        for (var frame = 0; frame < 60 * 8.2f; frame++)
        {
            _w.Host.Step();
            // Live grenades are collected after each frame, since one that has landed goes back to
            // the pool. A reused grenade is the same object and adds nothing to the set, so nine
            // throws show up as two to four entries.
            seen.UnionWith(_w.World.FindAll<Phalanx.Game.Squad.Weapons.Grenade>());
        }

        // Thrown at 0, 1, ... 8 s, each landing half a second later; the first ones come back from the pool.
        Assert.InRange(enemy.Hits.Count(h => h.Damage == 25f), 7, 9);
        Assert.Empty(far.Hits);
        Assert.InRange(seen.Count, 2, 4);
    }

    [Fact]
    public void With_three_armed_mines_no_fourth_is_laid_until_one_goes_off()
    {
        var perk = _w.Perk<PerkMinerSettings>("Miner");
        // At most three mines with a spacing of 0, so the number of armed mines is the one limit
        // being tested.
        perk.SetValues(3, 0f, 50f, 0.8f, 2f, 0f);
        _w.Pick(perk);
        var miner = (PerkMinerController)_w.PlayerPerks.ActivePerkControllers.Single();
        for (var i = 0; i < 5; i++)
        {
            // Five stops, 3 units apart, offer five places for a mine, yet the last two must stay
            // empty.
            _w.Squad.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            _w.Host.Step(2);
        }

        Assert.Equal(3, miner.Mines.Count(m => m.Exists() && !m.IsTriggered));

        var mine = miner.Mines[0];
        // The enemy appears right on the first mine; the next stop is 3 units away, outside the
        // 0.8 trigger radius, so the other two stay armed.
        var enemy = _w.Enemy(mine.Transform.Position + new Vector3(0f, 0.5f, 0f), 1e6f);
        _w.Host.Step(2);
        Assert.True(mine.IsTriggered);
        Assert.Contains(enemy.Hits, h => h.Damage == 50f);

        _w.Squad.Transform.Position = new Vector3(20f, 0f, 0f);
        _w.Host.Step(2);
        // The triggered mine no longer counts, which frees one place: two old mines and a new one
        // at the squad's position make three again.
        Assert.Equal(3, miner.Mines.Count(m => m.Exists() && !m.IsTriggered));
    }

    [Fact]
    public void No_mine_is_laid_while_the_squad_stands_within_the_spacing_of_an_armed_one()
    {
        var perk = _w.Perk<PerkMinerSettings>("Miner");
        // Ten mines are allowed, so the spacing of 2 is what holds the second one back: at 1.5
        // from the first it is refused, at 2.5 it is laid.
        perk.SetValues(10, 0f, 50f, 0.8f, 2f, 2f);
        _w.Pick(perk);
        var miner = (PerkMinerController)_w.PlayerPerks.ActivePerkControllers.Single();

        _w.Host.RunSeconds(1f);
        _w.Squad.Transform.Position = new Vector3(1.5f, 0f, 0f);
        _w.Host.RunSeconds(1f);
        Assert.Single(miner.Mines);

        _w.Squad.Transform.Position = new Vector3(2.5f, 0f, 0f);
        _w.Host.Step(2);
        Assert.Equal(2, miner.Mines.Count);
    }

    [Fact]
    public void Three_enemies_set_off_the_shock_wave_once_then_it_rests_for_its_cooldown()
    {
        var perk = _w.Perk<PerkShockwaveSettings>("ShockWave");
        perk.SetValues(4f, 5f, 10f, 3, 2f);
        _w.Pick(perk);
        var wave = (PerkShockwaveController)_w.PlayerPerks.ActivePerkControllers.Single();
        var a = _w.Enemy(new Vector3(2f, 0.5f, 0f), 1e6f);
        _w.Enemy(new Vector3(-2f, 0.5f, 0f), 1e6f);
        _w.Host.RunSeconds(1f);
        // Two enemies in range are one short of the three required, so a full second passes
        // without a shock.
        Assert.Equal(0, wave.ShockCount);

        _w.Enemy(new Vector3(0f, 0.5f, 2f), 1e6f);
        _w.Host.RunSeconds(4f);
        // The third enemy sets off the wave, and after 4 s the 5 s cooldown is still running. The
        // 1.5 s that follow bring the total to 5.5 s, enough for a second shock.
        Assert.Equal(1, wave.ShockCount);
        var hit = Assert.Single(a.Hits, h => h.Damage == 10f);
        Assert.Equal(2f, hit.PushDistance);
        // The push points from the squad at the origin towards the enemy at x = 2, hence a
        // direction of 1 along X.
        Assert.Equal(1f, hit.Direction.X, 3);

        _w.Host.RunSeconds(1.5f);
        Assert.Equal(2, wave.ShockCount);
    }

    [Fact]
    public void A_shock_wave_that_kills_every_target_it_walks_hits_each_of_them_once()
    {
        var perk = _w.Perk<PerkShockwaveSettings>("ShockWave");
        perk.SetValues(4f, 5f, 30f, 3, 2f);
        // Six enemies on a circle of 2.5, inside the wave's radius of 4, have 20 health against 30
        // damage. Each blow is deadly, so targets die while the wave is still going through them.
        var enemies = Enumerable.Range(0, 6).Select(i => _w.Enemy(new Vector3(MathF.Cos(i) * 2.5f, 0.5f, MathF.Sin(i) * 2.5f), 20f)).ToList();
        _w.Pick(perk);

        _w.Host.Step(2);

        Assert.All(enemies, e => Assert.Equal(1, e.Deaths));
        // One matching hit per enemy shows that none was skipped or struck twice as the others
        // died around it.
        Assert.All(enemies, e => Assert.Single(e.Hits, h => h.Damage == 30f));
    }
}
