/*
 * Follows a rocket from launch to blast: the target it touches takes the full damage, others in
 * the radius take the splash, and the spent rocket lingers for two seconds with its effect
 * showing. One that touches nothing vanishes without a blast. Launcher supplies the same row
 * throughout, with only the critical chance varying, so expected numbers come from 50 damage, 20
 * splash, radius 3 and multiplier 2.
 */
using System.Numerics;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class RocketTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CombatScene Scene => _rig.Scene;

    /// <summary>
    /// The target that is struck must not take the splash as well: one hit of 50, not a further one
    /// of 20.
    /// </summary>
    [Fact]
    public void The_hit_target_takes_full_damage_and_each_neighbour_in_the_radius_the_splash_once()
    {
        var weapon = Launcher(critChance: 0f);
        var a = Scene.Target(new Vector3(0f, 0f, 5f), hp: 1000f, name: "A");
        var b = Scene.Target(new Vector3(2f, 0f, 5f), hp: 1000f, name: "B");
        // Seven units behind the struck target, far outside the radius of 3.
        var c = Scene.Target(new Vector3(0f, 0f, 12f), hp: 1000f, name: "C");
        weapon.Shoot(a);

        Scene.Host.RunUntil(() => a.Hits.Count > 0, 120);
        // Both lookups may return the same rocket, so duplicates are removed before asserting that
        // there is just one.
        var rocket = Assert.Single(_rig.Live<BulletRocket>().Concat(World().FindAll<BulletRocket>()).Distinct());
        // Taken on the frame of the hit: the splash direction runs from this point to the
        // neighbour.
        var blast = rocket.Transform.Position;
        Scene.Step(10);

        Assert.Equal(50f, Assert.Single(a.Hits).Damage, 4);
        var splash = Assert.Single(b.Hits);
        Assert.Equal(20f, splash.Damage, 4);
        Assert.Equal(Vector3.Normalize(b.Position - blast).X, splash.Direction.X, 3);
        Assert.Equal(0.5f, splash.PushDistance);
        Assert.Empty(c.Hits);
        Assert.True(rocket.IsTriggered);
        Assert.Equal(0f, rocket.Speed);
        Assert.True(rocket.ExplodeFx!.ActiveSelf);
        // The body is removed while the rocket object stays on to carry the effect.
        Assert.True(rocket.Main!.IsDestroyed);

        c.Transform.Position = rocket.Transform.Position; // a later touch does nothing
        Scene.Step(5);
        Assert.Empty(c.Hits);
    }

    /// <summary>
    /// Splash has no falloff: the near target and the one close to the edge both take 20 × 2 = 40.
    /// </summary>
    [Fact]
    public void Splash_is_the_same_anywhere_inside_the_radius_once_per_collider_and_doubles_on_a_critical()
    {
        var weapon = Launcher(critChance: 1f);
        var a = Scene.Target(new Vector3(0f, 0f, 5f), hp: 1000f);
        var near = Scene.Target(new Vector3(-1f, 0f, 5f), hp: 1000f, radius: 0.3f);
        var edge = Scene.Target(new Vector3(2.6f, 0f, 4.4f), hp: 1000f, radius: 0.3f); // about 2.3 from the blast, its second collider 2.6
        // Two colliders in the radius mean two splash hits on the same target, so a body built
        // from several takes more damage.
        Scene.ExtraCollider(edge, new Vector3(0.2f, 0f, 0f), 0.2f);
        weapon.Shoot(a);

        Scene.Step(60);

        Assert.Equal(100f, Assert.Single(a.Hits).Damage, 4);
        Assert.Equal(40f, Assert.Single(near.Hits).Damage, 4);
        Assert.Equal(new[] { 40f, 40f }, edge.Hits.Select(h => h.Damage));
        Assert.All(edge.Hits.Concat(near.Hits), h => Assert.True(h.IsCrit));
    }

    /// <summary>
    /// Two seconds are 120 frames, counted from the blast and not from the launch; the range allows
    /// for rounding of summed frame times.
    /// </summary>
    [Fact]
    public void The_rocket_lingers_two_seconds_after_the_blast()
    {
        var weapon = Launcher(critChance: 0f);
        var a = Scene.Target(new Vector3(0f, 0f, 3f), hp: 1000f);
        weapon.Shoot(a);
        var rocket = Assert.Single(_rig.Live<BulletRocket>());

        var blastFrame = Scene.Host.RunUntil(() => rocket.IsTriggered, 120);
        var goneAfter = Scene.Host.RunUntil(() => rocket.IsDestroyed, 400);

        Assert.True(blastFrame > 0);
        Assert.InRange(goneAfter, 119, 122);
    }

    [Fact]
    public void A_rocket_that_hits_nothing_disappears_at_the_end_of_its_travel_without_a_blast()
    {
        var weapon = Launcher(critChance: 0f);
        var bystander = Scene.Target(new Vector3(6f, 0f, 14f), hp: 1000f);
        weapon.Shoot(Scene.Target(new Vector3(0f, 0f, 300f)));
        var rocket = Assert.Single(_rig.Live<BulletRocket>());
        // Fetched while the rocket is alive, so its state can be checked after the rocket is
        // destroyed.
        var blast = rocket.ExplodeFx!;

        Scene.Host.RunUntil(() => rocket.IsDestroyed, 400);

        Assert.False(rocket.IsTriggered);
        Assert.False(blast.ActiveSelf);
        Assert.Empty(bystander.Hits);
    }

    private Phalanx.Engine.World World() => _rig.World;

    private WeaponRocketLauncher Launcher(float critChance)
    {
        // The extra fields are raw JSON text; the leading comma joins them to the fields the row
        // already has.
        var row = Scene.Row<RocketInfo>(WeaponRig.Row(damage: 50f, critChance: critChance, critMultiplier: 2f, extra: ", \"splashDamage\": 20, \"explodeRadius\": 3"));
        return _rig.Weapon<WeaponRocketLauncher>(row, bullet: "Rocket");
    }
}
