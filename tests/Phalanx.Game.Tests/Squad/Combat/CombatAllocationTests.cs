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
            var targeting = scene.Targeting(new Vector3(i % 6, 0f, i / 6), 25f);
            var attacking = targeting.SceneObject.AddComponent<Attacking>();
            attacking.Targeting = targeting;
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
            scene.Target(new Vector3((i % 20) - 10f, 0f, 8f + (i / 20)), hp: 1e9f).RecordHits = false;
        }

        var shockwave = scene.Targeting(Vector3.Zero, 12f, active: false);
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Step();
            _ = shockwave.Targets.Count;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var counted = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Step();
            counted += shockwave.Targets.Count;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(hits > 500);
        Assert.True(counted > 0);
        Assert.Equal(0, allocated);
    }
}
