/*
 * Follows a Tesla bullet as it jumps between enemies and checks who is hurt, how often, and when
 * the bullet goes. Gun arms a WeaponTeslaGun with a rebound count and a reach; each test places
 * targets, shoots one and steps the scene. The count covers the first hit too, and the chain also
 * ends when nobody is within reach. Hits are read from the targets and live bullets from the rig.
 */
using System.Numerics;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class TeslaTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CombatScene Scene => _rig.Scene;

    [Fact]
    public void Among_five_close_enemies_three_rebounds_hurt_three_different_ones_once_each()
    {
        var gun = Gun(rebounds: 3, reboundDistance: 5f);
        // Pairs are x and z on the ground. Neighbours stand well within the reach of 5, so here
        // the count ends the chain, not the distance.
        var pack = new[] { (0f, 6f), (1.5f, 7f), (-1.5f, 7f), (0f, 8.5f), (1.5f, 9f) }
            .Select(p => Scene.Target(new Vector3(p.Item1, 0f, p.Item2), hp: 1000f)).ToList();
        gun.Shoot(pack[0]);

        Scene.Step(300);

        // Three rebounds give three hits in total, the first shot included, which leaves two of
        // the five unhurt.
        Assert.Equal(3, pack.Count(t => t.Hits.Count == 1));
        Assert.Equal(2, pack.Count(t => t.Hits.Count == 0));
        Assert.Single(pack[0].Hits); // the first target is the one on the line of fire
        Assert.All(pack.SelectMany(t => t.Hits), h => Assert.Equal(12f, h.Damage, 4));
        Assert.Empty(_rig.Live<BulletTesla>());
    }

    [Fact]
    public void A_lone_enemy_is_hurt_once_and_the_bullet_disappears()
    {
        var gun = Gun(rebounds: 3, reboundDistance: 5f);
        var lone = Scene.Target(new Vector3(0f, 0f, 6f), hp: 1000f);
        gun.Shoot(lone);

        Scene.Step(300);

        // Two rebounds are still unspent, but the bullet must neither return to a target it has
        // hurt nor linger.
        Assert.Single(lone.Hits);
        Assert.Empty(_rig.Live<BulletTesla>());
    }

    [Fact]
    public void Rebounds_reach_only_targets_within_the_rebound_distance_nearest_on_the_ground_first()
    {
        // Five rebounds for four targets, so only the reach of 3 can end the chain. The centres of
        // "first" and "high" are about 3.12 apart in space (2.4 across, 2 up), so the hit on
        // "high" shows that the reach ignores height as well.
        var gun = Gun(rebounds: 5, reboundDistance: 3f);
        var first = Scene.Target(new Vector3(0f, 0f, 6f), hp: 1000f);
        // Seen from the first hit: "high" is nearer on the ground (2.5) but farther in space than "low" (2.7).
        var high = Scene.Target(new Vector3(2.4f, 2f, 6f), hp: 1000f);
        var low = Scene.Target(new Vector3(-2.6f, 0f, 6f), hp: 1000f);
        var far = Scene.Target(new Vector3(6f, 0f, 6f), hp: 1000f); // 3.1 beyond the reach of the bullet at "high"
        gun.Shoot(first);

        Scene.Step(300);

        Assert.Single(first.Hits);
        Assert.Single(high.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(low.Hits); // 5 from "high": out of reach once the bullet has jumped there
        Assert.Empty(_rig.Live<BulletTesla>());
    }

    [Fact]
    public void A_chase_target_that_dies_on_the_way_costs_a_rebound_and_the_bullet_moves_on()
    {
        var gun = Gun(rebounds: 3, reboundDistance: 5f);
        var first = Scene.Target(new Vector3(0f, 0f, 6f), hp: 1000f);
        var second = Scene.Target(new Vector3(0f, 0f, 9f), hp: 1000f);
        var third = Scene.Target(new Vector3(0f, 0f, 10.5f), hp: 1000f);
        gun.Shoot(first);
        // Stops at the first hit, when the next target is already chosen. Both others are within 5
        // of the first, at 3 and 4.5, and the nearer one is picked.
        Scene.Host.RunUntil(() => first.Hits.Count > 0, 120);
        var bullet = Assert.Single(_rig.Live<BulletTesla>());
        Assert.Same(second, bullet.DamageTarget);

        // Setting the health directly kills the target without recording a hit, so its Hits list
        // stays empty unless the bullet strikes it.
        second.RemainHp = 0f;
        Scene.Step(120);

        Assert.Empty(second.Hits);
        Assert.Single(third.Hits);
        Assert.Empty(_rig.Live<BulletTesla>()); // 3 rebounds: first hit, the dead chase, third hit
    }

    /// <summary>
    /// Adds the two rebound fields to the common row. The bullet must be named, because the rig
    /// otherwise loads the plain "Bullet" template.
    /// </summary>
    private WeaponTeslaGun Gun(int rebounds, float reboundDistance)
    {
        var row = Scene.Row<TeslaGunInfo>(WeaponRig.Row(damage: 12f, speed: 15f, extra: $", \"reboundsCount\": {rebounds}, \"maxReboundDistance\": {reboundDistance}"));
        return _rig.Weapon<WeaponTeslaGun>(row, bullet: "Tesla");
    }
}
