/*
 * Checks when Attacking reports that it can fire and how its cooldown runs, measured in frames of
 * a headless scene. Shooter sets up a targeting component with an enemy in reach and adds an
 * Attacking to it; the tests subscribe to OnReady and choose whether to call Attack, which starts
 * the cooldown. xUnit creates a new instance for each test, so each has its own scene and clock,
 * released in Dispose.
 */
using System.Numerics;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Tests.Squad.Combat;

public sealed class AttackingTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The expected gap is cooldown / attackSpeed in seconds, times 60 frames: 0.3 / 1.5 = 0.2
    /// seconds, which is 12 frames.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2f, 30)]
    [InlineData(1.0f, 1f, 60)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.3f, 1.5f, 12)]
    public void An_owner_that_always_attacks_does_so_every_cooldown_over_attack_speed(float cooldown, float attackSpeed, int framesApart)
    {
        var (attacking, _) = Shooter(cooldown, attackSpeed);
        var frames = new List<int>();
        attacking.OnReady += _ =>
        {
            frames.Add(_scene.World.Time.FrameCount);
            attacking.Attack();
        };

        _scene.Step(200);

        Assert.True(frames.Count > 3);
        // Pairs each frame with the one after it: attacks on frames 1, 31 and 61 give gaps of 30
        // and 30.
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.Equal(framesApart, gap));
    }

    [Fact]
    public void A_new_attack_speed_shortens_only_cooldowns_that_start_after_it()
    {
        var (attacking, speed) = Shooter(1f, 1f);
        var frames = new List<int>();
        attacking.OnReady += _ =>
        {
            frames.Add(_scene.World.Time.FrameCount);
            attacking.Attack();
        };

        _scene.Step(); // first attack, a one-second cooldown starts
        speed.Value = 2f;
        _scene.Step(120);

        // The first cooldown began at speed 1 and keeps its 60 frames; the later ones take 30.
        // Attacks fall on steps 1, 61, 91 and 121, and the last of these is just reached by 1 +
        // 120 steps.
        Assert.Equal(new[] { 60, 30, 30 }, frames.Zip(frames.Skip(1), (a, b) => b - a).Take(3));
    }

    [Fact]
    public void Ready_is_raised_every_frame_until_the_owner_attacks_with_the_nearest_target()
    {
        var (attacking, _) = Shooter(1f, 1f);
        var targets = new List<IDamageTarget>();
        attacking.OnReady += targets.Add;

        _scene.Step(5);

        Assert.Equal(5, targets.Count);
        Assert.All(targets, t => Assert.Same(attacking.ReadyTarget, t));
        Assert.True(attacking.IsReady);
    }

    [Fact]
    public void A_dead_owner_is_never_ready_but_a_missing_owner_does_not_block()
    {
        // The owner is a damage target on the same object as Attacking. The player layer keeps it
        // out of its own enemy mask, and its enemy stands 5 units away, inside the radius of 10.
        var owner = _scene.Target(new Vector3(-50f, 0f, 0f), name: "Owner", layer: CombatLayers.PLAYER_LAYER);
        var targeting = owner.SceneObject.AddComponent<Targeting>();
        targeting.TargetMask = _scene.EnemyMask;
        targeting.Initialize(10f);
        targeting.Activate();
        var attacking = owner.SceneObject.AddComponent<Attacking>();
        attacking.Targeting = targeting;
        _scene.Target(new Vector3(-45f, 0f, 0f));
        var raised = 0;
        attacking.OnReady += _ => raised++;

        _scene.Step();
        Assert.Equal(1, raised);
        // The enemy is still in reach, so only the owner's empty health can stop the event.
        owner.RemainHp = 0f;
        _scene.Step(3);
        Assert.Equal(1, raised);

        // Shooter puts no damage target on its own object, so this Attacking has no owner to
        // check.
        var (orphan, _) = Shooter(1f, 1f);
        var orphanRaised = 0;
        orphan.OnReady += _ => orphanRaised++;
        _scene.Step();
        Assert.Equal(1, orphanRaised);
    }

    [Fact]
    public void Inactive_targeting_never_makes_the_attack_ready()
    {
        var (attacking, _) = Shooter(1f, 1f);
        attacking.Targeting!.Diactivate();
        var raised = 0;
        attacking.OnReady += _ => raised++;

        _scene.Step(10);

        Assert.Equal(0, raised);
        Assert.Null(attacking.ReadyTarget);
    }

    [Fact]
    public void The_cooldown_stands_still_while_the_game_clock_is_stopped()
    {
        var (attacking, _) = Shooter(0.5f, 1f);
        var raised = 0;
        attacking.OnReady += _ =>
        {
            raised++;
            attacking.Attack();
        };

        _scene.Step();
        // Frames go on but game time does not. At normal speed 100 frames would hold three
        // cooldowns of 30 frames.
        _scene.World.Time.TimeScale = 0f;
        _scene.Step(100);
        Assert.Equal(1, raised);
        _scene.World.Time.TimeScale = 1f;
        // Exactly one whole cooldown is run, so an attack that came due during the stop would make
        // the count too high.
        _scene.Step(30);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void Deinitialize_ends_the_attacks_for_good_and_removes_the_component()
    {
        var (attacking, _) = Shooter(0.1f, 1f);
        var raised = 0;
        attacking.OnReady += _ =>
        {
            raised++;
            attacking.Attack();
        };

        _scene.Step();
        attacking.Deinitialize();
        // A cooldown of 0.1 seconds is 6 frames, so these 20 frames would bring three more attacks
        // if the component still ran.
        _scene.Step(20);

        Assert.Equal(1, raised);
        Assert.True(attacking.IsDestroyed);
    }

    /// <summary>
    /// Sets the shooter at X = 100 times the frame count, so one made after some steps stands apart
    /// from earlier objects: after four steps it is at 400, far beyond its radius of 10. The
    /// returned stat is the one Attacking reads, so changing its Value changes later cooldowns.
    /// </summary>
    private (Attacking Attacking, CharacterStat Speed) Shooter(float cooldown, float attackSpeed)
    {
        var targeting = _scene.Targeting(new Vector3(_scene.World.Time.FrameCount * 100f, 0f, 0f), 10f);
        _scene.Target(targeting.Transform.Position + new Vector3(0f, 0f, 3f));
        var attacking = targeting.SceneObject.AddComponent<Attacking>();
        attacking.Targeting = targeting;
        var speed = new CharacterStat(StatType.ATTACK_SPEED, attackSpeed);
        attacking.Initialize(cooldown, speed);
        return (attacking, speed);
    }
}
