/*
 * Plays the shipped boss through its appearance, its choice of behaviour, its teleports and its
 * death in a real game world. Create builds the boss through the registry, Appeared also
 * configures it and steps until it has appeared, and Hit and RunSeconds then drive the scenario.
 * Behaviours compete by priority, so the tests watch which one is active after a given number of
 * frames. Times are turned into whole frames of 1/16 s, which is why the expected moments are
 * given as ranges or approached from both sides.
 */
using System.Numerics;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Enemies.Bosses;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Enemies.Bosses;

/// <summary>The shipped first boss on an open field: chase-and-hit (priority 1), cast (2), teleport (3).</summary>
[Collection(StaticsCollection.Name)]
public sealed class BossTests : IDisposable
{
    // An exact binary fraction under the world's frame-time clamp.
    private const float FRAME = 0.0625f;

    private readonly EnemyWorld _world = new();

    public BossTests()
    {
        _world.Host.FrameTime = FRAME;
        _world.Start();
    }

    [Fact]
    public void The_health_bar_fills_over_a_second_and_the_boss_cannot_be_hit_until_then()
    {
        var boss = Create();
        var readings = new List<float>();
        // Subscribed before Appear, because the first reading, an empty bar, is expected too.
        boss.OnRemainHpChanged += (current, start) => readings.Add(current / start);

        boss.Appear();
        Assert.False(boss.TargetCollider!.Enabled);
        // Eight frames are 0.5 s, half of the one-second fill.
        _world.Step(8);
        Assert.False(boss.IsAppeared);
        Assert.False(boss.TargetCollider.Enabled);
        Assert.Empty(boss.Behaviours);
        // Copied before the hit, so the rising order is checked on readings that the damage cannot
        // have touched.
        var filling = readings.ToList();
        // ApplyDamage is called directly, past the disabled collider, so the boss itself has to
        // refuse the damage. The full health asserted below shows that it did.
        boss.ApplyDamage(new DamageInfo(100f, Vector3.Zero, 0f, 0f, false));
        RunSeconds(0.6f);

        Assert.True(boss.IsAppeared);
        Assert.True(boss.TargetCollider.Enabled);
        Assert.Equal(boss.StartHp, boss.RemainHp);
        Assert.Equal(3, boss.Behaviours.Count);
        Assert.Equal(0f, readings[0]);
        Assert.Equal(1f, readings[^1]);
        // One second is 16 frames, which gives 15 readings strictly between empty and full; 14
        // leaves room for one frame of rounding.
        Assert.True(readings.Count(r => r > 0f && r < 1f) >= 14);
        Assert.Equal(filling.OrderBy(r => r), filling);
    }

    [Fact]
    public void The_highest_ready_behaviour_takes_over_and_the_chase_comes_back_after_the_cast()
    {
        var boss = Appeared(configure: b => b.GetComponent<BossCastBehaviour>()!.Configure(cooldown: 3f, castDuration: 2.5f, bulletsCount: 5, bulletDelay: 1f));
        var run = boss.GetComponent<BossRunAndHitBehaviour>()!;
        var cast = boss.GetComponent<BossCastBehaviour>()!;
        _world.Step();
        Assert.True(run.IsActive);
        Assert.Equal(BossRunAndHitBehaviour.State.Run, run.CurrentState);
        Assert.False(cast.IsReady);

        // Ready one second after the appearance: it takes over from the chase.
        var frames = _world.RunUntil(() => cast.IsActive, 40);
        // With frames of 0.0625 s this accepts 15 to 17 frames (0.9375 s to 1.0625 s).
        Assert.InRange(frames * FRAME, 0.9f, 1.1f);
        Assert.False(run.IsActive);
        Assert.Equal(1, cast.MarksPlaced);

        // One mark every 2.5 / 5 s, then "FinishCast" and 1.5 s; then the chase again.
        RunSeconds(0.5f);
        // The first mark falls as the cast starts and the second 8 frames later, so the fifth is
        // due 2 s after the start.
        Assert.Equal(2, cast.MarksPlaced);
        RunSeconds(1.5f);
        Assert.Equal(5, cast.MarksPlaced);
        Assert.True(cast.IsCasting);
        // 1.9 s rounds to 30 frames, which brings the cast to 3.875 s, just short of its end at
        // 2.5 + 1.5 = 4 s. The next 3 frames reach 4.0625 s.
        RunSeconds(1.9f);
        Assert.True(cast.IsCasting);
        RunSeconds(0.2f);
        Assert.False(cast.IsCasting);
        // More than 3 s have passed since the cast began, yet it is not ready: the cooldown runs
        // from the end of the cast, not from its start.
        Assert.False(cast.IsReady);
        Assert.True(run.IsActive);

        // Ready again once its cooldown of 3 s is over.
        RunSeconds(2.8f);
        Assert.False(cast.IsActive);
        RunSeconds(0.2f);
        Assert.True(cast.IsActive);
    }

    /// <summary>
    /// With 1000 start health and a share of 0.25 the first border is 750. A hit down to 760 stays
    /// above it, exactly 750 already counts as reached, and 700 is past it.
    /// </summary>
    [Theory]
    [InlineData(760f, false)]
    [InlineData(750f, true)]
    [InlineData(700f, true)]
    public void The_teleport_becomes_ready_at_each_quarter_of_the_start_health_lost(float hpAfterHit, bool jumps)
    {
        var boss = Appeared(startHp: 1000f, configure: b => b.GetComponent<BossTeleportBehaviour>()!.Configure(0.25f, 5f, 9f));
        var teleport = boss.GetComponent<BossTeleportBehaviour>()!;
        Assert.Equal(750f, teleport.BorderHp);
        var before = boss.Transform.Position;

        Hit(boss, boss.RemainHp - hpAfterHit);
        _world.Step();

        Assert.Equal(jumps ? 1 : 0, teleport.Teleports);
        if (jumps)
        {
            // Somewhere walkable near a point 5 to 9 away (the direction may point up or down, so it can land nearer).
            Assert.InRange(Vector3.Distance(before, boss.Transform.Position), 1f, 14f);
            // The next border is measured from the health left, not from the old border: after a
            // hit to 700 it is 700 - 250 = 450, not 500.
            Assert.Equal(hpAfterHit - 250f, teleport.BorderHp);
            // The jump starts and ends within a single step; the chase takes over in the step
            // after it.
            Assert.False(teleport.IsActive);
            _world.Step();
            Assert.True(boss.GetComponent<BossRunAndHitBehaviour>()!.IsActive);
        }
    }

    [Fact]
    public void A_teleport_that_finds_no_point_steps_aside_and_tries_again()
    {
        var boss = Appeared(startHp: 1000f, configure: b => b.GetComponent<BossTeleportBehaviour>()!.Configure(0.25f, 5f, 9f));
        var teleport = boss.GetComponent<BossTeleportBehaviour>()!;
        var run = boss.GetComponent<BossRunAndHitBehaviour>()!;
        var navigation = _world.World.GetService<NavigationSystem>()!;
        var ground = navigation.Grid;
        // Without a grid the search for a landing point fails, although 700 health is below the
        // border of 750 and the teleport is due.
        navigation.SetGrid(null);

        Hit(boss, 300f);
        _world.Step(2);

        Assert.Equal(0, teleport.Teleports);
        Assert.False(teleport.IsActive);
        Assert.True(run.IsActive);
        // A failed attempt must leave the border alone. If it moved to 450 here, the boss would
        // lose this jump instead of trying again.
        Assert.Equal(750f, teleport.BorderHp);

        navigation.SetGrid(ground);
        // 1.2 s rounds to 19 frames, long enough for another attempt. Exactly one jump is
        // expected, since the success lowers the border below the current health.
        RunSeconds(1.2f);
        Assert.Equal(1, teleport.Teleports);
        Assert.Equal(450f, teleport.BorderHp);
    }

    [Fact]
    public void A_cast_that_cuts_a_wind_up_short_does_not_leave_the_boss_standing()
    {
        var boss = Appeared();
        var run = boss.GetComponent<BossRunAndHitBehaviour>()!;
        var cast = boss.GetComponent<BossCastBehaviour>()!;
        // Two units away is close enough for the chase to go over to its blow, which stops the
        // agent.
        _world.Soldier(boss.Transform.Position + new Vector3(0f, 0f, 2f));
        boss.Trigger();
        _world.RunUntil(() => run.CurrentState == BossRunAndHitBehaviour.State.Hit, 30);
        Assert.True(boss.Agent!.IsStopped);

        // The cast's first readiness comes while the boss winds up.
        _world.RunUntil(() => cast.IsActive, 30);

        Assert.False(run.IsActive);
        Assert.False(run.IsHitting);
        // The interrupted blow has to release the agent it stopped; otherwise the boss could not
        // walk after the cast.
        Assert.False(boss.Agent.IsStopped);
    }

    [Fact]
    public void A_dead_boss_drops_its_behaviours_and_its_marks()
    {
        var boss = Appeared();
        var cast = boss.GetComponent<BossCastBehaviour>()!;
        // 18 frames, 1.125 s: just past the first readiness of the cast at about 1 s, so marks are
        // already on the field.
        RunSeconds(1.1f);
        Assert.NotEmpty(cast.Marks);
        // The marks are copied because the cast component is removed with the boss's death and
        // can't be asked for them afterwards.
        var marks = cast.Marks.ToList();

        Hit(boss, boss.RemainHp + 1f);
        _world.Step();

        Assert.Empty(boss.Behaviours);
        Assert.All(marks, m => Assert.True(m.IsDestroyed || m.SceneObject.IsDestroyed));
        Assert.Null(boss.GetComponent<BossCastBehaviour>());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Without startHp the boss keeps the health the registry gave it. With it, the boss is shut
    /// down through the registry and initialized again with exactly that health, so that borders
    /// such as 750 of 1000 come out as round numbers. Activate must follow, because the new
    /// initialization comes after a shutdown.
    /// </summary>
    private EnemyBoss Create(float? startHp = null)
    {
        var template = _world.World.Content.LoadTemplate("Enemies/Boss_1");
        var boss = (EnemyBoss)_world.Registry.CreateEnemy(template);
        if (startHp is { } hp)
        {
            // The registry gives the base health times the level's multiplier.
            _world.Registry.Deinitialize();
            boss.Initialize(_world.Squad, hp, _world.Registry.StatsController);
            boss.Activate();
        }

        boss.SetPosition(new Vector3(0f, 0f, 12f));
        return boss;
    }

    /// <summary>
    /// Configure runs before Appear, so the behaviours already have the test's values when they
    /// come into play. The limit of 40 frames (2.5 s) is well above the one-second fill; reaching
    /// it raises no error here, so a boss that failed to appear shows up in the caller's
    /// assertions.
    /// </summary>
    private EnemyBoss Appeared(float? startHp = null, Action<EnemyBoss>? configure = null)
    {
        var boss = Create(startHp);
        configure?.Invoke(boss);
        boss.Appear();
        _world.RunUntil(() => boss.IsAppeared, 40);
        return boss;
    }

    private static void Hit(EnemyBase enemy, float damage) => enemy.ApplyDamage(new DamageInfo(damage, Vector3.Zero, 0f, 0f, false));

    /// <summary>
    /// Rounds to the nearest whole frame, so short spans shift a little: 0.2 s becomes 3 frames,
    /// 0.1875 s.
    /// </summary>
    private void RunSeconds(float seconds) => _world.Step((int)MathF.Round(seconds / FRAME));
}
