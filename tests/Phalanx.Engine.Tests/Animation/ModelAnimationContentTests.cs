/*
 * Plays the real content files on headless worlds, so a renamed part, parameter or state in the
 * content breaks a test here. Each test takes a new host from Host(), instantiates a rig, finds
 * the Animator on its "Model" child, sets parameters and then steps frames. Parameters take effect
 * only through the following step, so the order of sets and steps matters. The last three tests
 * measure memory: they first run the same work unmeasured, then demand zero bytes, and two of them
 * also check that hit events arrived.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>The shipped controllers and clips, played on the reference rigs.</summary>
public class ModelAnimationContentTests
{
    /// <summary>
    /// Steps are 0.05 s, so the frame counts below convert at 20 frames to the second. Without the
    /// content folder this throws, rather than letting the tests run on an empty store. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Host() =>
        new(new WorldOptions { Seed = 1, ContentRoot = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("content folder not found") }, 0.05f);

    /// <summary>
    /// Takes whatever lies under "animation" except controllers and rigs and treats it as a clip.
    /// Another kind of asset stored there would be loaded as an AnimationClip, so it needs an
    /// exclusion in this filter.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var path in new ContentStore(ContentStore.FindDefaultRoot()).List("animation"))
        {
            if (!path.EndsWith("Controller", StringComparison.Ordinal) && !path.Contains("/Rigs/", StringComparison.Ordinal))
            {
                data.Add(path);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_loads_and_animates_only_parts_of_the_rig(string path)
    {
        using var host = Host();
        var clip = host.World.Content.LoadSettings<AnimationClip>(path);
        // Only paths with "/Soldier/" get the soldier rig; clips from any other folder must fit
        // the enemy's parts.
        var rig = host.World.Instantiate(path.Contains("/Soldier/", StringComparison.Ordinal) ? "animation/Rigs/Soldier" : "animation/Rigs/Enemy");
        var model = rig.Transform.Find("Model")!;
        // Track paths are looked up from "Model", so a path that names no part there gives null
        // and fails.
        Assert.All(clip.Tracks, t => Assert.NotNull(model.Find(t.Path)));
    }

    /// <summary>
    /// The check runs one way: each listed name must exist in the controller, which may hold more.
    /// Split does not trim, so the lists must have no spaces after the commas.
    /// </summary>
    [Theory]
    [InlineData("animation/SoldierController", "IsAlive,IsMoving,MoveSpeed,Shoot,IsKilled,Dance")]
    [InlineData("animation/EnemyController", "IsCanMove,IsAlive,IsRunning,Attack,Die")]
    [InlineData("animation/BossController", "IsCanMove,IsAlive,IsRunning,Attack,Die,Spawn,StartCast,FinishCast")]
    public void Controllers_load_with_the_parameters_the_game_sets(string path, string parameters)
    {
        using var host = Host();
        var controller = host.World.Content.LoadSettings<AnimatorController>(path);
        var names = controller.Parameters.Select(p => p.Name).ToHashSet();
        Assert.All(parameters.Split(','), p => Assert.Contains(p, names));
    }

    /// <summary>
    /// One soldier goes through the stages in turn, so each stage starts from the state and
    /// parameters the one before left behind.
    /// </summary>
    [Fact]
    public void Soldier_idles_runs_shoots_while_running_dies_and_dances()
    {
        using var host = Host();
        var soldier = host.World.Instantiate("animation/Rigs/Soldier");
        var model = soldier.Transform.Find("Model")!;
        var animator = model.SceneObject.RequireComponent<Animator>();
        var legL = model.Find("Body/LegL")!;
        var armR = model.Find("Body/Torso/ArmR")!;
        var body = model.Find("Body")!;
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.InRange(AnimationRig.PitchOf(armR), -88f, -80f); // gun raised

        animator.SetBool("IsMoving", true);
        animator.SetFloat("MoveSpeed", 1f);
        // Twelve frames cover 0.6 s. The extremes are compared instead of single frames, so the
        // test does not depend on when the leg turns round.
        var swing = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            swing.Add(AnimationRig.PitchOf(legL));
        }

        Assert.Equal("Run", animator.CurrentStateName);
        Assert.True(swing.Max() > 25f && swing.Min() < -25f, $"leg swing {swing.Min()}..{swing.Max()}");

        animator.SetTrigger("Shoot");
        host.Step(2);
        // Fire is active while the current state is still Run: a shot must play alongside the run
        // and not replace it.
        Assert.True(animator.IsInState("Fire"));
        Assert.Equal("Run", animator.CurrentStateName);
        // The recoil kicks the hand above the shoulder for a moment.
        var hand = Vector3.Transform(-Vector3.UnitY, armR.LocalRotation);
        // An arm pitched by -90 degrees points its hand along +Z with Y at 0. Y above 0.05
        // therefore means roughly 3 degrees or more past level, for example -95 degrees gives Y
        // 0.087 and Z 0.996.
        Assert.True(hand.Y > 0.05f && hand.Z > 0.9f, $"hand points {hand}");

        animator.SetBool("IsAlive", false);
        animator.SetFloat("MoveSpeed", 0f);
        // Clears a shot that may still be pending, so that it cannot start while the soldier dies.
        animator.ResetTrigger("Shoot");
        animator.SetBool("IsMoving", false);
        animator.SetBool("IsKilled", true);
        host.Step(30);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.InRange(AnimationRig.PitchOf(body), -90f, -80f); // lying on its back
        Assert.True(body.LocalPosition.Y < 0.3f);

        // The first soldier is dead by now, so the dance is tried on a new one.
        var other = host.World.Instantiate("animation/Rigs/Soldier").Transform.Find("Model")!.SceneObject.RequireComponent<Animator>();
        other.SetBool("Dance", true);
        host.Step(10);
        Assert.Equal("Dance", other.CurrentStateName);
    }

    [Fact]
    public void Enemy_attack_delivers_one_hit_event_halfway_through_the_swing()
    {
        using var host = Host();
        var enemy = host.World.Instantiate("animation/Rigs/Enemy");
        var model = enemy.Transform.Find("Model")!.SceneObject;
        var receiver = model.AddComponent<RecordingReceiver>();
        var animator = model.RequireComponent<Animator>();
        host.Step();
        animator.SetTrigger("Attack");
        var frames = host.RunUntil(() => receiver.Events.Count > 0, 60);
        // 0.5 / 1.2 is 0.417 s, or 8.3 frames, so the hit is due on about the ninth; the range
        // leaves two frames or so either way.
        Assert.InRange(frames, 7, 11); // 0.5 of a one-second clip at speed 1.2, in 0.05 s frames
        Assert.Equal("Hit", receiver.Events[0].Function);
        // Two more seconds let the swing end, to show that the event does not come again and that
        // the enemy returns to Idle.
        host.Step(40);
        Assert.Single(receiver.Events);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Weapon_clip_override_loads_by_path()
    {
        using var host = Host();
        var model = host.World.Instantiate("animation/Rigs/Soldier").Transform.Find("Model")!.SceneObject;
        var animator = model.RequireComponent<Animator>();
        animator.SetClipOverride("Run", "animation/Enemy/Run");
        // The path is what proves that the enemy's clip was taken, because the state and the clip
        // file are both called Run.
        Assert.Equal("animation/Enemy/Run", animator.GetStateClip("Run")!.ContentPath);
        Assert.Equal("Run", animator.GetStateClip("Run")!.Name);
    }

    [Fact]
    public void Stepping_running_and_shooting_soldiers_allocates_nothing()
    {
        using var host = Host();
        var animators = new List<Animator>();
        for (var i = 0; i < 10; i++)
        {
            var animator = host.World.Instantiate("animation/Rigs/Soldier").Transform.Find("Model")!.SceneObject.RequireComponent<Animator>();
            animator.SetBool("IsMoving", true);
            animator.SetFloat("MoveSpeed", 1f);
            animators.Add(animator);
        }

        // Warm-up: costs that come only once, such as compiling methods and filling caches, must
        // fall before the measurement.
        host.Step(20);
        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var frame = 0; frame < 60; frame++)
            {
                // A shot every 0.3 s, so each 60-frame pass covers ten triggers per soldier as
                // well as the plain running between them.
                if (frame % 6 == 0)
                {
                    foreach (var a in animators)
                    {
                        a.SetTrigger("Shoot");
                    }
                }

                host.Step();
            }
        });

        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Swinging_enemies_deliver_their_events_and_a_missing_parameter_warns_without_allocating()
    {
        // The event carries the clip's name, taken from its file name; a game that sets a parameter the
        // controller lacks every frame warns once. Neither may build strings frame after frame.
        using var host = Host();
        var animators = new List<Animator>();
        var receivers = new List<CountingReceiver>();
        for (var i = 0; i < 10; i++)
        {
            var model = host.World.Instantiate("animation/Rigs/Enemy").Transform.Find("Model")!.SceneObject;
            receivers.Add(model.AddComponent<CountingReceiver>());
            animators.Add(model.RequireComponent<Animator>());
        }

        // Shared by the warm-up and the measured passes, so both do the same work. The attacks are
        // 30 frames (1.5 s) apart, which leaves time for a 0.83 s swing to finish before the next
        // trigger.
        void Frame(int frame)
        {
            foreach (var a in animators)
            {
                a.SetBool("NoSuchParameter", true);
                if (frame % 30 == 0)
                {
                    a.SetTrigger("Attack");
                }
            }

            host.Step();
        }

        // Forty frames take in the attacks at frames 0 and 30, so the one warning and the first
        // events are over before measuring starts.
        for (var frame = 0; frame < 40; frame++)
        {
            Frame(frame);
        }

        var delivered = receivers.Sum(r => r.Count);
        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var frame = 0; frame < 90; frame++)
            {
                Frame(frame);
            }
        });

        Assert.Equal(0, fewest);
        // Guards against a zero that only means nothing happened. One pass of 90 frames triggers
        // attacks at 0, 30 and 60, which is 30 swings for ten enemies, so 20 is a loose lower
        // bound.
        Assert.True(receivers.Sum(r => r.Count) >= delivered + 20, "the swings delivered their hit events");
    }

    [Fact]
    public void An_enemy_delivering_its_first_event_allocates_nothing()
    {
        // Enemies join a fight all the time; the first hit event of each must not grow a list of its own.
        using var host = Host();
        // Creates five new enemies on each call, because only a new receiver can get its first
        // event. Creating them and letting them settle for five frames stays outside the
        // measurement; the trigger and the 2 s that include the hit are inside.
        long Round()
        {
            var animators = new List<Animator>();
            var receivers = new List<CountingReceiver>();
            for (var i = 0; i < 5; i++)
            {
                var model = host.World.Instantiate("animation/Rigs/Enemy").Transform.Find("Model")!.SceneObject;
                receivers.Add(model.AddComponent<CountingReceiver>());
                animators.Add(model.RequireComponent<Animator>());
            }

            host.Step(5);
            var used = AllocationProbe.BytesOf(() =>
            {
                foreach (var a in animators)
                {
                    a.SetTrigger("Attack");
                }

                host.Step(40);
            });
            Assert.All(receivers, r => Assert.True(r.Count > 0, "the swing delivered its hit event"));
            return used;
        }

        // The result of this round is dropped: it pays the costs that come once per process or
        // world.
        Round();
        Assert.Equal(0, AllocationProbe.Fewest(2, _ => Round()));
    }

    /// <summary>
    /// Keeps a bare number instead of a list, so the receiver adds no allocation of its own to the
    /// measurement.
    /// </summary>
    private sealed class CountingReceiver : Component, IAnimationEventReceiver
    {
        public int Count { get; private set; }

        public void OnAnimationEvent(AnimationEventInfo info)
        {
            // Reading the name on each event brings it into the measured work, and an event
            // without one is not counted.
            if (info.ClipName.Length > 0)
            {
                Count++;
            }
        }
    }
}
