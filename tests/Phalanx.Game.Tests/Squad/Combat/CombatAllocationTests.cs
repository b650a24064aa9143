/*
 * Checks that targeting and attack timing reuse their memory, by counting the bytes allocated in
 * repeated windows of frames. Each test first runs a warm-up in which buffers may grow, then takes
 * the fewest bytes over several windows and requires zero, so a stray allocation in one window
 * passes but one that recurs in each fails. Hits and found targets are counted as well, to prove
 * that the measured frames did real work.
 */
using System.Numerics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Tests.Squad.Combat;

public sealed class CombatAllocationTests
{
    [Fact]
    public void Choosing_targets_and_timing_attacks_allocate_nothing_once_warmed_up()
    {
        using var scene = new CombatScene();
        var speed = new CharacterStat(StatType.ATTACK_SPEED, 1.3f);
        var hits = 0;
        for (var i = 0; i < 30; i++)
        {
            // Integer division sets the shooters in five rows of six: number 29 stands at (5, 0,
            // 4).
            var targeting = scene.Targeting(new Vector3(i % 6, 0f, i / 6), 25f);
            var attacking = targeting.SceneObject.AddComponent<Attacking>();
            attacking.Targeting = targeting;
            // Cooldowns from 0.2 to 0.49 seconds spread the attacks over the frames instead of
            // bunching them.
            attacking.Initialize(0.2f + (i * 0.01f), speed);
            attacking.OnReady += target =>
            {
                if (Facing.Dot(targeting.Transform, target.Transform.Position) > -2f)
                {
                    attacking.Attack();
                    target.ApplyDamage(new DamageInfo(1f, Vector3.UnitZ, 0f, 0f, false));
                    hits++;
                }
            };
        }

        for (var i = 0; i < 200; i++)
        {
            // Ten rows of twenty, with X from -10 to 9 and Z from 8 to 17. The huge health keeps
            // them all alive throughout, and recording is off so that the fakes' own lists do not
            // grow.
            scene.Target(new Vector3((i % 20) - 10f, 0f, 8f + (i / 20)), hp: 1e9f).RecordHits = false;
        }

        // Left inactive, so its targets are looked up only when the loops below read them.
        var shockwave = scene.Targeting(Vector3.Zero, 12f, active: false);
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Step();
            _ = shockwave.Targets.Count;
        }

        var allocated = AllocationProbe.Fewest(3, _ =>
        {
            // hits also holds the warm-up and earlier windows, so the window's own share is the
            // difference. In 240 frames the quickest shooter attacks roughly 24 times and the
            // slowest roughly 10.
            var (hitsBefore, counted) = (hits, 0);
            var bytes = AllocationProbe.BytesOf(() =>
            {
                for (var frame = 0; frame < 240; frame++)
                {
                    scene.Step();
                    counted += shockwave.Targets.Count;
                }
            });

            Assert.True(hits - hitsBefore > 400, $"{hits - hitsBefore} hits in the window");
            Assert.True(counted > 0);
            return bytes;
        });

        Assert.True(hits > 500);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_walking_from_shooter_to_shooter_allocates_nothing_after_the_first_visit()
    {
        // Each shooter meeting the crowd for the first time must not grow a query buffer of its own.
        using var scene = new CombatScene();
        var shooters = new List<Targeting>();
        const int PER_WINDOW = 11;
        const int WINDOWS = 3;
        // Makes 1 + 11 * 3 = 34 shooters: number 0 for the warm-up and eleven new ones for each
        // window. At 100 units apart with a radius of 6, the crowd is in reach of one at a time.
        for (var i = 0; i < 1 + (PER_WINDOW * WINDOWS); i++)
        {
            shooters.Add(scene.Targeting(new Vector3(i * 100f, 0f, 0f), 6f));
        }

        var crowd = new List<FakeTarget>();
        for (var i = 0; i < 120; i++)
        {
            // Twelve columns by ten rows, 0.3 apart. The farthest target stands at (3.3, 0, 3.7),
            // about 5 units away, so the whole crowd fits in a radius of 6.
            crowd.Add(scene.Target(new Vector3((i % 12) * 0.3f, 0f, 1f + ((i / 12) * 0.3f)), hp: 1e9f));
        }

        // Moves the crowd in the same formation to the given shooter, then runs a frame so that
        // the search sees the new positions.
        void VisitWith(int shooter)
        {
            for (var i = 0; i < crowd.Count; i++)
            {
                crowd[i].Transform.Position = new Vector3((shooter * 100f) + ((i % 12) * 0.3f), 0f, 1f + ((i / 12) * 0.3f));
            }

            scene.Step();
        }

        // Warm-up round: the first shooter searches the whole crowd.
        VisitWith(0);
        _ = shooters[0].GetTarget();
        VisitWith(0);

        // Each window has shooters of its own meeting the crowd for the first time, so a buffer grown per shooter
        // shows in every window (5,368 B seen once in a single window on a build machine, not reproduced here).
        var found = 0;
        var fewest = AllocationProbe.FewestBytes(WINDOWS, window =>
        {
            // Window 0 covers shooters 1 to 11, window 1 covers 12 to 22 and window 2 covers 23 to
            // 33.
            for (var shooter = 1 + (window * PER_WINDOW); shooter < 1 + ((window + 1) * PER_WINDOW); shooter++)
            {
                VisitWith(shooter);
                found += shooters[shooter].GetTarget() is null ? 0 : 1;
            }
        });

        // Each shooter but the warm-up one must have found a target, 33 in all; otherwise the zero
        // below would prove nothing.
        Assert.Equal(shooters.Count - 1, found);
        Assert.Equal(0, fewest);
    }
}
