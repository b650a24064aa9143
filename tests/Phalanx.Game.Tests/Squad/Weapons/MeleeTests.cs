/*
 * Tests the close-range weapon, which hurts its target directly inside Shoot: there is no
 * projectile, and no frame has to be stepped before the damage is read.
 */
using System.Numerics;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class MeleeTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The comparison is strict: 1.9 is within the reach of 2 and deals 10 × 2 = 20, while exactly
    /// 2 already misses.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 20f)]
    [InlineData(2.0f, 0f)]
    [InlineData(5f, 0f)]
    public void A_blow_lands_only_closer_than_the_reach_and_scales_with_the_damage_stat(float distance, float expected)
    {
        var obj = _rig.World.CreateObject("Brute");
        var melee = obj.AddComponent<WeaponMelee>();
        melee.Damage = 10f;
        melee.DistanceToHit = 2f;
        melee.Initialize(null, _rig.Scene.Stats(damage: 2f));
        var target = _rig.Scene.Target(new Vector3(0f, 0f, distance));

        melee.Shoot(target);

        // The target is remembered even when the blow misses.
        Assert.Same(target, melee.Target);
        Assert.Equal(expected, target.TotalDamage, 4);
        // A miss records no hit, so the direction and push can be read only when damage was
        // expected.
        if (expected > 0f)
        {
            Assert.Equal(Vector3.UnitZ, target.Hits[0].Direction);
            Assert.Equal(0f, target.Hits[0].PushDistance);
        }
    }

    /// <summary>
    /// Null stats are allowed and act as a multiplier of one, so the damage of 7 arrives unchanged.
    /// </summary>
    [Fact]
    public void Without_stats_the_blow_deals_the_weapons_damage()
    {
        var melee = _rig.World.CreateObject("Brute").AddComponent<WeaponMelee>();
        melee.Damage = 7f;
        melee.Initialize(null, null);
        var target = _rig.Scene.Target(new Vector3(1f, 0f, 0f));

        melee.Shoot(target);

        Assert.Equal(7f, target.TotalDamage);
    }
}
