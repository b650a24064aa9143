/*
 * Plays short clips on a rig and checks the animator's clock, its clip overrides and the pose it
 * writes to the model's parts. The tests build a controller, often a single state through
 * OneState, set speeds, parameters or overrides on the animator, then call Step, which advances
 * 0.1 s per frame. Results are read back as NormalizedTime, the clip of a state or the transform
 * of a part. A Swing clip turns the left leg in proportion to clip time, so an expected pitch is
 * its degrees times the fraction of the cycle.
 */
using System.Numerics;
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// The state takes the clip's name, so one string addresses both. The optional speed parameter
    /// starts at 1, which leaves the state at normal speed until a test sets it.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip, string? speedParameter = null)
    {
        var c = new AnimatorController { States = { State(clip.Name, clip) } };
        if (speedParameter is not null)
        {
            c.Parameters.Add(Parameter(speedParameter, AnimatorParameterKind.Float, 1f));
            c.States[0].SpeedParameter = speedParameter;
        }

        return c;
    }

    [Fact]
    public void Play_at_a_normalised_time_shows_that_time_then_plays_on()
    {
        using var rig = new AnimationRig(OneState(Swing("Throw", 2f, 60f, loop: false)));
        rig.Step();
        // Play moves NormalizedTime at once, and the next step shows that moment without
        // advancing, so 0.25 still holds after it and the pitch is 60 × 0.25 = 15.
        rig.Animator.Play("Throw", 0.25f);
        Assert.Equal(0.25f, rig.Animator.NormalizedTime);
        rig.Step();
        Assert.Equal(0.25f, rig.Animator.NormalizedTime, 5);
        Assert.Equal(15f, PitchOf(rig.LegL), 2);
        rig.Step(); // 0.1 s of a 2 s clip
        Assert.Equal(0.3f, rig.Animator.NormalizedTime, 4);
        Assert.Equal(18f, PitchOf(rig.LegL), 2);
    }

    [Fact]
    public void Play_every_frame_pins_the_pose_to_the_given_time()
    {
        using var rig = new AnimationRig(OneState(Swing("Throw", 1f, 80f, loop: false)));
        for (var i = 1; i <= 4; i++)
        {
            // Play before every step keeps the clock from running on, so the pitch is 80 × 0.1 ×
            // i. A step that advanced first would already show 16 instead of 8 at i = 1.
            rig.Animator.Play("Throw", i * 0.1f);
            rig.Step();
            Assert.Equal(i * 8f, PitchOf(rig.LegL), 2);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1.0f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void Animator_speed_and_speed_parameter_scale_time(float animatorSpeed, float parameter, float expected)
    {
        using var rig = new AnimationRig(OneState(Plain("Run", 2f), "MoveSpeed"));
        rig.Animator.Speed = animatorSpeed;
        rig.Animator.SetFloat("MoveSpeed", parameter);
        rig.Step(10); // one second of a two-second clip
        // The factors multiply: 10 steps of 0.1 s over a 2 s clip give 0.5, times animatorSpeed,
        // times parameter. A zero in either one stops the clock.
        Assert.Equal(expected, rig.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void Negative_speed_plays_a_loop_backward()
    {
        using var rig = new AnimationRig(OneState(Swing("Run", 1f, 50f), "MoveSpeed"));
        rig.Animator.SetFloat("MoveSpeed", -1f);
        rig.Step(3);
        // NormalizedTime is not wrapped and goes below zero; only the sampling wraps, so -0.3 is
        // read at 0.7 and gives 50 × 0.7 = 35.
        Assert.Equal(-0.3f, rig.Animator.NormalizedTime, 4);
        Assert.Equal(35f, PitchOf(rig.LegL), 2); // 0.7 of the cycle
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Update_mode_chooses_game_or_real_time(AnimatorUpdateMode mode, float expected)
    {
        using var rig = new AnimationRig(OneState(Plain("Idle")));
        rig.Animator.UpdateMode = mode;
        // Scale 0 stops game time, so Normal stays at 0, while UnscaledTime still gets 5 × 0.1 s
        // of the 1 s clip.
        rig.World.Time.TimeScale = 0f;
        rig.Step(5);
        Assert.Equal(expected, rig.Animator.NormalizedTime, 4);
    }

    [Fact]
    public void Clip_override_replaces_the_clip_by_name_in_every_state_using_it()
    {
        var run = Swing("Run", 1f, 30f);
        // Both states share one clip called Run, so a single override keyed by the clip's name,
        // not the state's, has to reach Sprint too.
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Fast", AnimatorParameterKind.Bool) },
            States = { State("Run", run), State("Sprint", run, speed: 2f) },
            Transitions = { Transition("Run", "Sprint", ("Fast", AnimatorConditionMode.If, 0f)) },
        };
        using var rig = new AnimationRig(controller);
        var heavy = Swing("HeavyRun", 1f, -60f);
        rig.Animator.SetClipOverride("Run", heavy);
        rig.Step(5);
        // Half of the 1 s clip at -60 degrees gives -30; the clip it replaces would give 15.
        Assert.Equal(-30f, PitchOf(rig.LegL), 2);
        Assert.Same(heavy, rig.Animator.GetStateClip("Run"));
        rig.Animator.SetBool("Fast", true);
        rig.Step();
        Assert.Same(heavy, rig.Animator.GetStateClip("Sprint"));

        // Null removes the override, so the state gets its own clip back.
        rig.Animator.SetClipOverride("Run", (AnimationClip?)null);
        Assert.Same(run, rig.Animator.GetStateClip("Sprint"));
    }

    [Fact]
    public void Override_asset_applies_and_code_overrides_win()
    {
        var idle = Swing("Idle", 1f, 10f);
        using var rig = new AnimationRig(OneState(idle));
        var fromAsset = Swing("RifleIdle", 1f, 20f);
        var fromCode = Swing("PistolIdle", 1f, 40f);
        rig.Animator.Overrides = new AnimatorOverrides { Clips = { ["Idle"] = fromAsset } };
        Assert.Same(fromAsset, rig.Animator.GetStateClip("Idle"));
        rig.Animator.SetClipOverride("Idle", fromCode);
        Assert.Same(fromCode, rig.Animator.GetStateClip("Idle"));
        // Clearing drops the overrides set by code; the asset assigned to Overrides stays and
        // applies again.
        rig.Animator.ClearClipOverrides();
        Assert.Same(fromAsset, rig.Animator.GetStateClip("Idle"));
    }

    [Fact]
    public void Poses_move_named_parts_relative_to_their_rest_pose()
    {
        var clip = new AnimationClip
        {
            Name = "Bob",
            Length = 1f,
            Loop = true,
            Interpolation = AnimationInterpolation.Linear,
            Tracks =
            {
                new AnimationTrack
                {
                    Path = "Body",
                    Keys =
                    {
                        new AnimationKey { Time = 0f, Position = Vector3.Zero },
                        new AnimationKey { Time = 0.5f, Position = new Vector3(0f, 0.1f, 0f) },
                        new AnimationKey { Time = 1f, Position = Vector3.Zero },
                    },
                },
                new AnimationTrack
                {
                    Path = "Body/ArmR",
                    Keys = { new AnimationKey { Time = 0f, Rotation = new Vector3(-90f, 0f, 0f), Scale = new Vector3(2f, 1f, 1f) } },
                },
            },
        };
        using var rig = new AnimationRig(OneState(clip));
        var body = rig.Model.Transform.Find("Body")!;
        // Set before the first step, so this yaw counts as the arm's rest rotation, which the clip
        // builds on.
        rig.ArmR.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 30f, 0f));
        rig.Step(5);

        // The body rests at height 1 and the key at 0.5 s adds 0.1, so key positions are offsets
        // from rest.
        Assert.Equal(1.1f, body.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(2f, 1f, 1f), rig.ArmR.LocalScale);

        // The clip's rotation comes after the rest rotation: the arm points along its rested forward.
        var armDown = rig.ArmR.TransformDirection(-Vector3.UnitY);
        var restedForward = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(new Vector3(0f, 30f, 0f)));
        Assert.True(Vector3.Distance(armDown, restedForward) < 1e-3f, $"arm points {armDown}");

        // Channels no clip animates stay free for other code; the leg has no track here.
        rig.LegL.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0f, 45f, 0f));
        rig.Step();
        Assert.Equal(45f, MathUtil.ToEulerDegrees(rig.LegL.LocalRotation).Y, 2);
    }

    [Fact]
    public void A_collider_below_an_animated_part_is_found_where_the_pose_puts_it()
    {
        // The pose is written straight into the world's transform store; colliders below must still hear of it.
        using var rig = new AnimationRig(OneState(Swing("Kick", 1f, -90f, loop: false)));
        var foot = rig.World.CreateObject("Foot", rig.LegL.SceneObject);
        // One unit below the leg's pivot at (-0.2, 1, 0), which puts the foot at the rest point
        // while the leg hangs straight.
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<Phalanx.Engine.Physics.SphereCollider>().Radius = 0.1f;
        var physics = rig.World.RequireService<Phalanx.Engine.Physics.PhysicsWorld>();
        var found = new List<Phalanx.Engine.Physics.Collider>();
        var rest = new Vector3(-0.2f, 0f, 0f);
        var kicked = new Vector3(-0.2f, 1f, 1f);
        Assert.Equal(1, physics.OverlapSphere(rest, 0.05f, Phalanx.Engine.Physics.PhysicsWorld.AllLayers, found));

        // 1.2 s runs past the end of the 1 s clip, which does not loop and so holds its last pose.
        // There, -90 degrees has turned the foot from below the pivot to one unit in front of it,
        // at (-0.2, 1, 1).
        rig.Step(12);
        Assert.Equal(0, physics.OverlapSphere(rest, 0.05f, Phalanx.Engine.Physics.PhysicsWorld.AllLayers, found));
        Assert.Equal(1, physics.OverlapSphere(kicked, 0.05f, Phalanx.Engine.Physics.PhysicsWorld.AllLayers, found));
    }

    [Fact]
    public void A_state_without_a_track_returns_the_part_to_rest_and_deactivation_restores_it()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Swing", AnimatorParameterKind.Bool) },
            States = { State("Still", Plain("Still")), State("Swing", Swing("Swing", 1f, 40f)) },
            Transitions =
            {
                Transition("Still", "Swing", ("Swing", AnimatorConditionMode.If, 0f)),
                Transition("Swing", "Still", ("Swing", AnimatorConditionMode.IfNot, 0f)),
            },
        };
        using var rig = new AnimationRig(controller);
        rig.Animator.SetBool("Swing", true);
        // 0.6 s is less than the 1 s loop, so the swing cannot have wrapped round to zero when it
        // is checked.
        rig.Step(6);
        Assert.NotEqual(0f, PitchOf(rig.LegL), 1);
        rig.Animator.SetBool("Swing", false);
        // Still has no track for the leg, so the zero pitch comes from the rest pose being put
        // back, not from a clip.
        rig.Step(2);
        Assert.Equal(0f, PitchOf(rig.LegL), 3);

        rig.Animator.SetBool("Swing", true);
        rig.Step(6);
        // No step runs before the check: deactivation itself has to restore the leg.
        rig.Model.SetActive(false);
        Assert.Equal(0f, PitchOf(rig.LegL), 3);

        // Back on: default state and parameters again.
        rig.Model.SetActive(true);
        // Had the Swing parameter stayed true, this step would take the transition out of Still.
        rig.Step();
        Assert.Equal("Still", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("Swing"));
    }

    [Fact]
    public void Keep_state_on_disable_resumes_where_it_was()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Fast", AnimatorParameterKind.Bool) },
            States = { State("Walk", Plain("Walk", 10f)), State("Sprint", Plain("Sprint", 10f)) },
            Transitions = { Transition("Walk", "Sprint", ("Fast", AnimatorConditionMode.If, 0f)) },
        };
        using var rig = new AnimationRig(controller);
        rig.Animator.KeepStateOnDisable = true;
        rig.Animator.SetBool("Fast", true);
        rig.Step(4);
        var time = rig.Animator.NormalizedTime;
        rig.Model.SetActive(false);
        // Steps taken while inactive must not move the clock. The check follows reactivation with
        // no step between, so the time has to match the saved one exactly.
        rig.Step(5);
        rig.Model.SetActive(true);
        Assert.Equal(("Sprint", time, true), (rig.Animator.CurrentStateName, rig.Animator.NormalizedTime, rig.Animator.GetBool("Fast")));
    }

    [Fact]
    public void Unknown_parameter_is_ignored_with_one_warning()
    {
        using var rig = new AnimationRig(OneState(Plain("Idle")));
        var sink = new MemoryLogSink();
        rig.World.Log.AddSink(sink);
        rig.Animator.SetBool("Missing", true);
        rig.Animator.SetBool("Missing", true);
        // Reading an unknown name gives false, and the two writes and this read together leave
        // just one log line.
        Assert.False(rig.Animator.GetBool("Missing"));
        Assert.Single(sink.Lines, l => l.Message.Contains("Missing", StringComparison.Ordinal));
    }
}
