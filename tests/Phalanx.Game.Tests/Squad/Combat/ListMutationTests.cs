/*
 * Exercises kills that happen while other code is still walking targets: through
 * Targeting.Targets, inside a rocket's blast and inside the OnReady event of Attacking. Each test
 * builds a crowd in the rig's CombatScene, lets handlers on OnDeath or OnReady change the scene in
 * the middle of the walk, and then checks with the counters of FakeTarget that each target died
 * once.
 */
using System.Numerics;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Weapons;

namespace Phalanx.Game.Tests.Squad.Combat;

/// <summary>Killing while a list of targets is being walked: deaths change lists, and the walk must go on.</summary>
public sealed class ListMutationTests : IDisposable
{
    private readonly WeaponRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CombatScene Scene => _rig.Scene;

    [Fact]
    public void A_shock_wave_walking_the_targets_may_kill_them_while_death_handlers_ask_the_same_targeting_again()
    {
        var targeting = Scene.Targeting(Vector3.Zero, 6f, active: true);
        // Integer division lays the twelve out in three rows of four; the farthest, at (3, 0, 2),
        // is about 3.6 units away and so inside the range of 6.
        var crowd = Enumerable.Range(0, 12).Select(i => Scene.Target(new Vector3(i % 4, 0f, i / 4), hp: 10f)).ToList();
        var answers = new List<IDamageTarget?>();
        foreach (var target in crowd)
        {
            target.OnDeath += dead =>
            {
                answers.Add(targeting.GetTarget()); // sorts and filters, as a soldier's next shot would
                _ = targeting.Targets.Count;
                Scene.World.Destroy(dead.Transform.SceneObject);
            };
        }

        Scene.Step();
        var hurt = 0;
        foreach (var target in targeting.Targets)
        {
            if (target.IsAlive())
            {
                target.ApplyDamage(new DamageInfo(50f, Vector3.Zero, 2f, 0f, false));
                hurt++;
            }
        }

        // Each kill queried the targeting and destroyed an object during the loop, so 12 hits show
        // that no target was skipped and the enumeration did not throw.
        Assert.Equal(12, hurt);
        Assert.All(crowd, t => Assert.Equal(1, t.Deaths));
        Assert.Null(answers[^1]); // the last death leaves nothing alive to choose
        Scene.Step();
        Assert.Empty(targeting.Targets);
    }

    [Fact]
    public void A_blast_whose_kills_set_off_further_blasts_still_reaches_every_victim_once()
    {
        var row = Scene.Row<RocketInfo>(WeaponRig.Row(damage: 5f, extra: ", \"splashDamage\": 50, \"explodeRadius\": 4"));
        var launcher = _rig.Weapon<WeaponRocketLauncher>(row, bullet: "Rocket");
        var first = Scene.Target(new Vector3(0f, 0f, 5f), hp: 1000f);
        // The farthest victims, at x -1.5 or 1.5 and z 7, are 2.5 units from the first target,
        // inside the explode radius of 4.
        var victims = Enumerable.Range(0, 8).Select(i => Scene.Target(new Vector3(-1.5f + (i % 4), 0f, 6f + (i / 4)), hp: 10f)).ToList();
        var chained = 0;
        foreach (var victim in victims)
        {
            victim.OnDeath += dead =>
            {
                // Each death sets off its own blast at once, inside the rocket's walk of its hits.
                var mark = Scene.World.CreateObject("Blast").AddComponent<AimMark>();
                mark.Transform.Position = dead.Transform.Position;
                mark.LayerMask = Scene.EnemyMask;
                mark.Initialize(new AimMarkInfo(1f, 3f, 20, 1f, null));
                mark.Activate();
                chained++;
            };
        }

        launcher.Shoot(first);
        Scene.Step(60);

        Assert.Equal(8, chained);
        // FakeTarget logs hits only while alive, so the splash of 50 must have found each victim
        // before it died; the filter leaves out hits of other sizes.
        Assert.All(victims, v => Assert.Single(v.Hits, h => h.Damage == 50f)); // chained blasts may have come first
        Assert.All(victims, v => Assert.Equal(1, v.Deaths));
    }

    [Fact]
    public void Attacking_shooters_whose_shots_kill_during_their_ready_notice_keep_going()
    {
        var shooters = Enumerable.Range(0, 5).Select(i => Scene.Targeting(new Vector3(i, 0f, 0f), 20f)).ToList();
        var crowd = Enumerable.Range(0, 15).Select(i => Scene.Target(new Vector3(i % 5, 0f, 3f + (i / 5)), hp: 1f)).ToList();
        foreach (var targeting in shooters)
        {
            var attacking = targeting.SceneObject.AddComponent<Attacking>();
            attacking.Targeting = targeting;
            attacking.Initialize(0.1f, null);
            // Attack and the lethal hit both run inside the notice, so the death and the loss of
            // colliders happen before the raising of OnReady returns.
            attacking.OnReady += target =>
            {
                attacking.Attack();
                target.ApplyDamage(new DamageInfo(5f, Vector3.UnitZ, 0f, 0f, false));
            };
        }

        Scene.Step(60);

        // Fifteen deaths need the shooters to keep choosing new targets after each kill.
        Assert.All(crowd, t => Assert.Equal(1, t.Deaths));
        Assert.All(crowd, t => Assert.Empty(t.SceneObject.GetComponents<Collider>()));
    }
}
