using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>
/// A layer skips a transition check that found nothing while no parameter changed, and a frame that only moves
/// the time on leaves the layer objects alone. These play the same random parameter script on two animators, one
/// of which changes a parameter every frame that only conditions which never hold read (so it checks every
/// transition every frame and never takes the short way), and expect the same states, times, cross-fades, events
/// and pose on every frame.
/// </summary>
public class AnimatorQuietStepTests
{
    private static AnimatorController Controller()
    {
        var triggered = Transition(AnimatorTransition.AnyState, "Hold", ("T", AnimatorConditionMode.If, 0f));
        triggered.Duration = 0.1f;
        var strike = Transition("Walk", "Strike", ("P", AnimatorConditionMode.If, 0f));
        strike.Duration = 0.2f;
        var back = Transition("Strike", "Walk");
        back.HasExitTime = true;
        back.Duration = 0.1f;
        var run = Transition("Walk", "Run", ("Q", AnimatorConditionMode.If, 0f), ("I", AnimatorConditionMode.Greater, 1f));
        var stop = Transition("Run", "Walk", ("Q", AnimatorConditionMode.IfNot, 0f));
        stop.Duration = 0.15f;
        var release = Transition("Hold", "Walk", ("P", AnimatorConditionMode.IfNot, 0f));
        release.HasExitTime = true;
        release.ExitTime = 0.5f;
        var jump = Transition(AnimatorTransition.AnyState, "Strike", ("I", AnimatorConditionMode.Equals, 3f));
        var flinch = Transition(AnimatorTransition.AnyState, "Flinch", ("U", AnimatorConditionMode.If, 0f), ("P", AnimatorConditionMode.If, 0f));
        flinch.Duration = 0.05f;
        flinch.CanTransitionToSelf = true;
        var rest = Transition("Flinch", "Empty");
        rest.HasExitTime = true;
        rest.Duration = 0.05f;

        var runState = State("Run", Swing("Run", 0.7f, 40f));
        runState.SpeedParameter = "F";
        return new AnimatorController
        {
            Parameters =
            {
                Parameter("P", AnimatorParameterKind.Bool), Parameter("Q", AnimatorParameterKind.Bool),
                Parameter("T", AnimatorParameterKind.Trigger), Parameter("U", AnimatorParameterKind.Trigger),
                Parameter("F", AnimatorParameterKind.Float, 1f), Parameter("I", AnimatorParameterKind.Int),
                Parameter("Noise", AnimatorParameterKind.Float),
            },
            States =
            {
                State("Walk", Swing("Walk", 1f, 20f)),
                State("Strike", Plain("Strike", 0.5f, loop: false, (0.25f, "Hit"), (0f, "Start"))),
                runState,
                State("Hold", null),
            },
            Transitions = { triggered, jump, strike, back, run, stop, release, Never("Walk") },
            Layers =
            {
                new AnimatorLayer
                {
                    Name = "Upper",
                    DefaultState = "Empty",
                    States = { State("Empty", null), State("Flinch", Plain("Flinch", 0.3f, loop: false, (0.1f, "Ouch"))) },
                    Transitions = { flinch, rest, Never("Empty") },
                },
            },
        };
    }

    // Read by a condition, so changing it makes every layer check again; it never holds (the script keeps it at 0 and up).
    private static AnimatorTransition Never(string to) => Transition(AnimatorTransition.AnyState, to, ("Noise", AnimatorConditionMode.Less, -1f));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Skipped_checks_and_quiet_frames_play_as_full_checks_every_frame(int seed)
    {
        using var quiet = new AnimationRig(Controller(), frameTime: 1f / 30f);
        using var full = new AnimationRig(Controller(), frameTime: 1f / 30f);
        var random = new Random(seed);
        var changes = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            // Mostly quiet frames, as in a fight: a parameter changes on about one frame in eight, often to the value it has.
            if (random.Next(8) == 0)
            {
                var which = random.Next(6);
                var flag = random.Next(2) == 0;
                var number = random.Next(5);
                foreach (var a in new[] { quiet.Animator, full.Animator })
                {
                    switch (which)
                    {
                        case 0: a.SetBool("P", flag); break;
                        case 1: a.SetBool("Q", flag); break;
                        case 2: a.SetTrigger("T"); break;
                        case 3: a.SetTrigger("U"); break;
                        case 4: a.SetFloat("F", number * 0.5f - 1f); break;
                        default: a.SetInteger("I", number); break;
                    }
                }
            }

            full.Animator.SetFloat("Noise", frame);
            quiet.Step();
            full.Step();

            for (var layer = 0; layer < 2; layer++)
            {
                var q = quiet.Animator.GetCurrentStateInfo(layer);
                var f = full.Animator.GetCurrentStateInfo(layer);
                Assert.Equal(f.Name, q.Name);
                Assert.Equal(BitConverter.SingleToInt32Bits(f.NormalizedTime), BitConverter.SingleToInt32Bits(q.NormalizedTime));
            }

            changes += quiet.Animator.IsInTransition ? 1 : 0;
            Assert.Equal(full.Animator.IsInTransition, quiet.Animator.IsInTransition);
            Assert.Equal(full.Animator.PreviousStateName, quiet.Animator.PreviousStateName);
            Assert.Equal(full.LegL.LocalRotation, quiet.LegL.LocalRotation);
            Assert.Equal(
                full.Receiver.Events.Select(e => (e.Function, e.StateName, e.NormalizedTime)),
                quiet.Receiver.Events.Select(e => (e.Function, e.StateName, e.NormalizedTime)));
        }

        // The script does reach the cross-fades and events it is there to compare.
        Assert.True(changes > 20);
        Assert.Contains("Hit", quiet.Receiver.Functions);
        Assert.Contains("Ouch", quiet.Receiver.Functions);
    }

    [Fact]
    public void A_layer_bound_again_by_an_event_of_the_layer_below_steps_that_frame()
    {
        // The upper layers stepped after a rebind are the new binding's, as for an animator stepped layer by layer.
        var controller = new AnimatorController
        {
            States = { State("Walk", Plain("Walk", 1f, loop: true, (0.15f, "Rebind"))) },
            Layers = { new AnimatorLayer { Name = "Upper", States = { State("Empty", null) } } },
        };
        using var rig = new AnimationRig(controller);
        rig.Model.AddComponent<RebindOnEvent>();
        rig.Step(2);

        Assert.Equal(1, rig.Model.GetComponent<RebindOnEvent>()!.Count);
        Assert.Equal(0f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(0.1f, rig.Animator.GetCurrentStateInfo(1).NormalizedTime, 6);
    }

    [Fact]
    public void A_controller_prepared_again_is_checked_again()
    {
        // An upper layer is prepared again in place when its controller is invalidated; its new transitions count
        // at once, though no parameter changed since the last check.
        var controller = Controller();
        using var rig = new AnimationRig(controller);
        rig.Animator.SetBool("P", true);
        rig.Step(3);
        Assert.Equal("Empty", rig.Animator.GetCurrentStateInfo(1).Name);

        var upper = controller.Layers[0];
        upper.Transitions[0].Conditions.RemoveAt(0);
        controller.Invalidate();
        controller.Prepare();
        rig.Step();
        Assert.Equal("Flinch", rig.Animator.GetCurrentStateInfo(1).Name);
    }

    private sealed class RebindOnEvent : Component, IAnimationEventReceiver
    {
        public int Count { get; private set; }

        public void OnAnimationEvent(AnimationEventInfo info)
        {
            if (Count++ == 0)
            {
                info.Animator.Rebind();
            }
        }
    }
}
