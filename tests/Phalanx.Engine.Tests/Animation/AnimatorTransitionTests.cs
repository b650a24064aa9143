/*
 * Checks when a state machine leaves a state and what it shows during the change. The tests build
 * controllers of two or three small states, set parameters on the animator, step the rig and read
 * the current and previous state names. They cover condition modes, triggers, exit times,
 * any-state transitions, cross-fades and the error for a broken controller. Setting a parameter
 * moves nothing until the next Step, which advances 0.1 s, so the step counts are worked out from
 * clip lengths and fade durations.
 */
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Idle is listed first and is where the animator starts. The one transition out of it carries
    /// the condition under test, so reaching Target means that the condition held.
    /// </summary>
    private static AnimatorController TwoStates(AnimatorParameter parameter, AnimatorConditionMode mode, float threshold) => new()
    {
        Parameters = { parameter },
        States = { State("Idle", Plain("Idle")), State("Target", Plain("Target")) },
        Transitions = { Transition("Idle", "Target", (parameter.Name, mode, threshold)) },
    };

    /// <summary>
    /// The starting value must not meet the condition, because the test steps once and expects Idle
    /// before it sets anything: NotEqual 3 therefore starts at 3, and Less 1 starts at 2. Greater
    /// and Less are strict, so a value equal to the threshold stays put, such as 0.1 against
    /// Greater 0.1.
    /// </summary>
    public static TheoryData<AnimatorParameterKind, AnimatorConditionMode, float, float, float, bool> Conditions => new()
    {
        // kind, mode, threshold, starting value, value set, moves
        { AnimatorParameterKind.Bool, AnimatorConditionMode.If, 0f, 0f, 1f, true },
        { AnimatorParameterKind.Bool, AnimatorConditionMode.If, 0f, 0f, 0f, false },
        { AnimatorParameterKind.Bool, AnimatorConditionMode.IfNot, 0f, 1f, 0f, true },
        { AnimatorParameterKind.Bool, AnimatorConditionMode.IfNot, 0f, 1f, 1f, false },
        { AnimatorParameterKind.Float, AnimatorConditionMode.Greater, 0.1f, 0f, 0.5f, true },
        { AnimatorParameterKind.Float, AnimatorConditionMode.Greater, 0.1f, 0f, 0.1f, false },
        { AnimatorParameterKind.Float, AnimatorConditionMode.Less, -0.1f, 0f, -0.5f, true },
        { AnimatorParameterKind.Float, AnimatorConditionMode.Less, -0.1f, 0f, -0.1f, false },
        { AnimatorParameterKind.Int, AnimatorConditionMode.Equals, 3f, 0f, 3f, true },
        { AnimatorParameterKind.Int, AnimatorConditionMode.Equals, 3f, 0f, 2f, false },
        { AnimatorParameterKind.Int, AnimatorConditionMode.NotEqual, 3f, 3f, 2f, true },
        { AnimatorParameterKind.Int, AnimatorConditionMode.NotEqual, 3f, 3f, 3f, false },
        { AnimatorParameterKind.Int, AnimatorConditionMode.Greater, 1f, 0f, 2f, true },
        { AnimatorParameterKind.Int, AnimatorConditionMode.Less, 1f, 2f, 1f, false },
        { AnimatorParameterKind.Trigger, AnimatorConditionMode.If, 0f, 0f, 1f, true },
        { AnimatorParameterKind.Trigger, AnimatorConditionMode.If, 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Condition_decides_the_transition(AnimatorParameterKind kind, AnimatorConditionMode mode, float threshold, float start, float value, bool moves)
    {
        using var rig = new AnimationRig(TwoStates(Parameter("P", kind, start), mode, threshold));
        // Shows that the starting value alone moves nothing, so a later move is due to the value
        // set below.
        rig.Step();
        Assert.Equal("Idle", rig.Animator.CurrentStateName);

        switch (kind)
        {
            case AnimatorParameterKind.Bool: rig.Animator.SetBool("P", value != 0f); break;
            case AnimatorParameterKind.Float: rig.Animator.SetFloat("P", value); break;
            case AnimatorParameterKind.Int: rig.Animator.SetInteger("P", (int)value); break;
            // A trigger can only be raised here, so a value of 0 matches no case and leaves it
            // unset.
            case AnimatorParameterKind.Trigger when value != 0f: rig.Animator.SetTrigger("P"); break;
        }

        rig.Step();
        Assert.Equal(moves ? "Target" : "Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_takes_it()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Shoot", AnimatorParameterKind.Trigger) },
            States = { State("Idle", Plain("Idle")), State("Fire", Plain("Fire", 0.3f, loop: false)) },
            Transitions =
            {
                Transition("Idle", "Fire", ("Shoot", AnimatorConditionMode.If, 0f)),
                new AnimatorTransition { From = "Fire", To = "Idle", HasExitTime = true, ExitTime = 1f },
            },
        };
        using var rig = new AnimationRig(controller);
        rig.Animator.SetTrigger("Shoot");
        // The trigger reads true until a step takes the transition that uses it; that same step
        // clears it.
        Assert.True(rig.Animator.GetTrigger("Shoot"));
        rig.Step();
        Assert.Equal("Fire", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetTrigger("Shoot"));

        // Back in Idle the consumed trigger does not fire again.
        rig.Step(4);
        // Four steps make 0.4 s, enough for the 0.3 s Fire clip to reach its exit time of 1.
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        rig.Step(3);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_without_a_matching_transition_waits_until_reset()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Ready", AnimatorParameterKind.Bool), Parameter("Shoot", AnimatorParameterKind.Trigger) },
            States = { State("Idle", Plain("Idle")), State("Aim", Plain("Aim")), State("Fire", Plain("Fire")) },
            Transitions =
            {
                Transition("Idle", "Aim", ("Ready", AnimatorConditionMode.If, 0f)),
                Transition("Aim", "Fire", ("Shoot", AnimatorConditionMode.If, 0f)),
            },
        };
        using var rig = new AnimationRig(controller);
        // No transition out of Idle reads Shoot, so the trigger stays set over the following steps
        // and does not expire.
        rig.Animator.SetTrigger("Shoot");
        rig.Step(3);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.GetTrigger("Shoot"));

        // Reset before the state that uses it is reached: the shot never plays.
        rig.Animator.ResetTrigger("Shoot");
        rig.Animator.SetBool("Ready", true);
        rig.Step(3);
        // A trigger still set would have carried the animator on from Aim to Fire within these
        // three steps.
        Assert.Equal("Aim", rig.Animator.CurrentStateName);

        rig.Animator.SetTrigger("Shoot");
        rig.Step();
        Assert.Equal("Fire", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_transition_waits_for_the_end_of_a_one_shot_clip()
    {
        var controller = new AnimatorController
        {
            States = { State("Fire", Plain("Fire", 0.5f, loop: false)), State("Idle", Plain("Idle")) },
            Transitions = { new AnimatorTransition { From = "Fire", To = "Idle", HasExitTime = true, ExitTime = 1f } },
        };
        using var rig = new AnimationRig(controller);
        rig.Step(4);
        Assert.Equal("Fire", rig.Animator.CurrentStateName);
        // 4 × 0.1 s of a 0.5 s clip is 0.8, short of the exit time. The fifth step reaches 1.0 and
        // takes the transition within that same step.
        Assert.Equal(0.8f, rig.Animator.NormalizedTime, 4);
        rig.Step();
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_is_met_once_per_loop()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Stop", AnimatorParameterKind.Bool) },
            States = { State("Run", Plain("Run", 1f)), State("Idle", Plain("Idle")) },
            Transitions =
            {
                new AnimatorTransition
                {
                    // The exit point and the condition must be met together: time has to pass the
                    // middle of a loop while Stop is true. Stop set at 0.6 has missed the point at
                    // 0.5, so the transition waits for 1.5.
                    From = "Run", To = "Idle", HasExitTime = true, ExitTime = 0.5f,
                    Conditions = { new AnimatorCondition { Parameter = "Stop", Mode = AnimatorConditionMode.If } },
                },
            },
        };
        using var rig = new AnimationRig(controller);
        rig.Step(6); // normalised 0.6: past this loop's exit point
        rig.Animator.SetBool("Stop", true);
        rig.Step(8); // 1.4: the next exit point is 1.5
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        rig.Step();
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Any_state_transition_leaves_every_state_and_does_not_restart_its_target()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Moving", AnimatorParameterKind.Bool), Parameter("Die", AnimatorParameterKind.Trigger) },
            States = { State("Idle", Plain("Idle")), State("Run", Plain("Run")), State("Die", Plain("Die", 1f, loop: false)) },
            Transitions =
            {
                Transition(AnimatorTransition.AnyState, "Die", ("Die", AnimatorConditionMode.If, 0f)),
                Transition("Idle", "Run", ("Moving", AnimatorConditionMode.If, 0f)),
            },
        };
        using var rig = new AnimationRig(controller);
        rig.Animator.SetBool("Moving", true);
        rig.Step();
        Assert.Equal("Run", rig.Animator.CurrentStateName);
        // Run has no transition of its own, so leaving it for Die can only come from the AnyState
        // one.
        rig.Animator.SetTrigger("Die");
        rig.Step();
        Assert.Equal("Die", rig.Animator.CurrentStateName);
        rig.Step(3);
        // Three steps into the 1 s Die clip. A restart by the second trigger would drop the time
        // back to the beginning, so a larger value afterwards shows that the clip simply ran on.
        var time = rig.Animator.NormalizedTime;

        rig.Animator.SetTrigger("Die");
        rig.Step();
        Assert.Equal("Die", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.NormalizedTime > time);
    }

    [Fact]
    public void Cross_fade_lasts_its_duration_then_leaves_the_source()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Go", AnimatorParameterKind.Trigger) },
            States = { State("A", Plain("A")), State("B", Plain("B")) },
            Transitions = { new AnimatorTransition { From = "A", To = "B", Duration = 0.4f, Conditions = { new AnimatorCondition { Parameter = "Go" } } } },
        };
        using var rig = new AnimationRig(controller);
        rig.Animator.SetTrigger("Go");
        // The step that takes the transition starts the fade at zero, with B already the current
        // state and A the previous one.
        rig.Step();
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.Animator.CurrentStateName);
        Assert.Equal("A", rig.Animator.PreviousStateName);
        // 0.3 s of the 0.4 s fade have passed; the next step completes it and empties
        // PreviousStateName.
        rig.Step(3);
        Assert.True(rig.Animator.IsInTransition);
        rig.Step();
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(string.Empty, rig.Animator.PreviousStateName);
    }

    [Fact]
    public void Any_state_transition_interrupts_a_cross_fade()
    {
        var controller = new AnimatorController
        {
            Parameters = { Parameter("Go", AnimatorParameterKind.Trigger), Parameter("Die", AnimatorParameterKind.Trigger) },
            States = { State("A", Plain("A")), State("B", Plain("B")), State("Die", Plain("Die", 1f, loop: false)) },
            Transitions =
            {
                new AnimatorTransition { From = AnimatorTransition.AnyState, To = "Die", Duration = 0.2f, Conditions = { new AnimatorCondition { Parameter = "Die" } } },
                new AnimatorTransition { From = "A", To = "B", Duration = 1f, Conditions = { new AnimatorCondition { Parameter = "Go" } } },
            },
        };
        using var rig = new AnimationRig(controller);
        // Records the callbacks of A, to show when that state is really left and not just which
        // names the animator reports.
        var a = new RecordingBehaviour();
        rig.Animator.AddStateBehaviour("A", a);
        rig.Animator.SetTrigger("Go");
        // The fade from A to B lasts 1 s, so it is still running, with A fading out, when Die is
        // triggered.
        rig.Step(3);
        Assert.Equal(("B", "A"), (rig.Animator.CurrentStateName, rig.Animator.PreviousStateName));

        rig.Animator.SetTrigger("Die");
        rig.Step();
        // The new fade starts from B, the target of the one cut short. A drops out at once, so
        // exit is the last callback it gets.
        Assert.Equal(("Die", "B"), (rig.Animator.CurrentStateName, rig.Animator.PreviousStateName));
        Assert.Equal("exit", a.Calls[^1].Callback);
    }

    [Fact]
    public void Cross_fade_pose_is_between_source_and_target()
    {
        var controller = new AnimatorController
        {
            States = { State("A", Swing("A", 1f, 0f)), State("B", Swing("B", 1f, 0f)) },
        };
        // Equal keys hold B at a constant 40 degrees, and A stays at 0, so the pitch depends on
        // the fade weight alone and not on clip time.
        controller.States[1].Clip!.Tracks[0].Keys[0].Rotation = new System.Numerics.Vector3(40f, 0f, 0f);
        controller.States[1].Clip!.Tracks[0].Keys[1].Rotation = new System.Numerics.Vector3(40f, 0f, 0f);
        using var rig = new AnimationRig(controller);
        rig.Step();
        rig.Animator.CrossFade("B", 0.4f);
        rig.Step(2);
        // 0.2 s of a 0.4 s fade is a weight of one half, and halfway from 0 to 40 is 20. Unlike a
        // fade begun by a transition inside a step, one begun by CrossFade already advances in the
        // first step after the call.
        Assert.Equal(20f, PitchOf(rig.LegL), 1);
        rig.Step(2);
        Assert.Equal(40f, PitchOf(rig.LegL), 1);
    }

    [Fact]
    public void Broken_controller_names_the_field()
    {
        var controller = new AnimatorController
        {
            States = { State("Idle", null) },
            Transitions = { Transition("Idle", "Missing", ("Nope", AnimatorConditionMode.If, 0f)) },
        };
        using var rig = new AnimationRig(controller);
        // Building the rig with this controller does not throw; the error comes from the first
        // step.
        var e = Assert.Throws<Content.ContentException>(() => rig.Step());
        // Field names the missing target state, while the message also lists the unknown
        // parameter, so one exception reports both mistakes.
        Assert.Equal("transitions[0].to", e.Field);
        Assert.Contains("conditions[0].parameter", e.Message);
    }
}
