/*
 * Guards the firing loop against garbage: ten pistols fire at ten targets until the pool has built
 * what it needs, then further fighting is measured and must neither allocate nor build pooled
 * objects. Hits are counted in each measured run, so a loop that stopped firing could not pass.
 */
using System.Numerics;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Tests.Squad.Weapons;

public sealed class BulletPoolAllocationTests
{
    [Fact]
    public void Shots_hits_and_their_effects_allocate_nothing_once_the_pool_is_warm()
    {
        using var rig = new WeaponRig();
        var weapons = new List<WeaponPistol>();
        var targets = new List<Combat.FakeTarget>();
        for (var i = 0; i < 10; i++)
        {
            weapons.Add(rig.Weapon<WeaponPistol>(rig.Pistol(WeaponRig.Row(distance: 20f, speed: 30f)), bullet: "Sparking", position: new Vector3(i * 2f, 0f, 0f)));
            // The large hp keeps the target alive through thousands of hits, and with recording
            // off its hit list does not grow, which would itself allocate.
            var target = rig.Scene.Target(new Vector3(i * 2f, 0f, 6f), hp: 1e9f);
            target.RecordHits = false;
            targets.Add(target);
        }

        var hits = 0;
        foreach (var t in targets)
        {
            t.OnRecieveDamage += _ => hits++;
        }

        void Fight(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                // A volley every third frame: 240 frames make 80 volleys, or 800 shots from ten
                // weapons.
                if (frame % 3 == 0)
                {
                    for (var i = 0; i < weapons.Count; i++)
                    {
                        weapons[i].Shoot(targets[i]);
                    }
                }

                rig.Scene.Step();
            }
        }

        Fight(600);
        var built = rig.World.Pool.BuiltCount;
        // The lowest of three runs counts, so a one-off allocation in one of them does not fail
        // the test.
        var allocated = AllocationProbe.Fewest(3, _ =>
        {
            var hitsBefore = hits;
            var bytes = AllocationProbe.BytesOf(() => Fight(240));
            // The bound of 700 out of 800 shots leaves room for bullets in flight at either end.
            // The message string is built after the measurement, so it is not counted.
            Assert.True(hits - hitsBefore >= 700, $"{hits - hitsBefore} hits");
            return bytes;
        });

        Assert.Equal(built, rig.World.Pool.BuiltCount);
        Assert.Equal(0, allocated);
    }
}
