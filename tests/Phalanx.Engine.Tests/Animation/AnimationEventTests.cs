/*
 * Tests when animation events are delivered, how often, in what order and to whom. Each test
 * builds a one-shot or looping clip, runs it on an AnimationRig in frames of 0.1 s, and reads what
 * the RecordingReceiver on the model has gathered. Event times are fractions of the clip's length,
 * while the reported normalized time also counts whole loops.
 */
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Whether the state loops is up to the clip, despite the name. The speed comes from the
    /// MoveSpeed parameter, 1 by default, so a test can reverse playback by setting it to -1.
    /// </summary>
    private static AnimatorController Looping(AnimationClip clip) => new()
    {
        Parameters = { Parameter("MoveSpeed", AnimatorParameterKind.Float, 1f) },
        States = { new AnimatorState { Name = "Attack", Clip = clip, SpeedParameter = "MoveSpeed" } },
    };

    [Fact]
    public void Event_fires_once_when_its_time_is_crossed_with_its_parameters()
    {
        var clip = Plain("Attack", 1f, loop: false);
        clip.Events.Add(new AnimationEvent { Time = 0.5f, Function = "Hit", String = "left", Float = 2.5f, Int = 7 });
        using var rig = new AnimationRig(Looping(clip));
        // Four frames reach 0.4, short of the event at 0.5; the fifth crosses it.
        rig.Step(4);
        Assert.Empty(rig.Receiver.Events);
        rig.Step();
        var e = Assert.Single(rig.Receiver.Events);
        Assert.Equal(("Hit", "left", 2.5f, 7, "Attack", "Attack"), (e.Function, e.StringParameter, e.FloatParameter, e.IntParameter, e.StateName, e.ClipName));
        Assert.Same(rig.Animator, e.Animator);

        // Held at the end of a one-shot clip, the event does not repeat.
        rig.Step(20);
        Assert.Single(rig.Receiver.Events);
    }

    [Fact]
    public void Several_loops_in_one_long_frame_deliver_every_crossing_in_time_order()
    {
        // The events are listed out of order, so the sequence A, B below can only come from
        // sorting by time.
        var clip = Plain("Attack", 0.1f, loop: true, (0.75f, "B"), (0.25f, "A"));
        using var rig = new AnimationRig(Looping(clip), frameTime: 0.1f);
        rig.World.Time.TimeScale = 3.5f; // 0.35 s per frame: three and a half loops
        rig.Step();
        Assert.Equal(new[] { "A", "B", "A", "B", "A", "B", "A" }, rig.Receiver.Functions);
        // The frame covers 0 to 3.5 loops, so the last event is A at 3.25; B at 3.75 is left to
        // the next frame.
        Assert.Equal(new[] { 0.25f, 0.75f, 1.25f, 1.75f, 2.25f, 2.75f, 3.25f }, rig.Receiver.Events.Select(e => e.NormalizedTime));
        rig.Step();
        // The second frame runs from 3.5 to 7 loops and crosses another seven events, from 3.75 to
        // 6.75.
        Assert.Equal(14, rig.Receiver.Events.Count);
    }

    [Fact]
    public void Event_at_time_zero_fires_on_entering_the_state_and_on_each_loop()
    {
        var clip = Plain("Attack", 1f, loop: true, (0f, "Start"));
        using var rig = new AnimationRig(Looping(clip));
        rig.Step();
        Assert.Equal(new[] { "Start" }, rig.Receiver.Functions);
        rig.Step(8); // 0.9
        Assert.Single(rig.Receiver.Events);
        // The tenth frame reaches 1.0, where the second loop begins, so the event at zero fires
        // again.
        rig.Step();
        Assert.Equal(2, rig.Receiver.Events.Count);
    }

    [Fact]
    public void Backward_playback_crosses_events_too()
    {
        var clip = Plain("Attack", 1f, loop: true, (0.5f, "Step"));
        using var rig = new AnimationRig(Looping(clip));
        rig.Animator.SetFloat("MoveSpeed", -1f);
        rig.Step(4); // 0 down to -0.4, the event sits at -0.5
        Assert.Empty(rig.Receiver.Events);
        // Two more frames reach -0.6 and cross the event. Normalized time goes below zero in
        // backward play, so 0.5 of the loop before the start is -1 + 0.5 = -0.5.
        rig.Step(2);
        Assert.Equal(-0.5f, Assert.Single(rig.Receiver.Events).NormalizedTime, 4);
    }

    [Fact]
    public void Only_enabled_receivers_on_the_animated_object_hear_events()
    {
        var clip = Plain("Attack", 1f, loop: true, (0.5f, "Hit"));
        using var rig = new AnimationRig(Looping(clip));
        var second = rig.Model.AddComponent<RecordingReceiver>();
        var disabled = rig.Model.AddComponent<RecordingReceiver>();
        disabled.Enabled = false;
        // Body is a child of the animated object, and events are not passed down to it.
        var child = rig.Model.Transform.Find("Body")!.SceneObject.AddComponent<RecordingReceiver>();
        rig.Step(5);
        Assert.Single(rig.Receiver.Events);
        Assert.Single(second.Events);
        Assert.Empty(disabled.Events);
        Assert.Empty(child.Events);
    }

    [Fact]
    public void Play_from_a_receiver_stops_the_rest_of_the_old_states_events()
    {
        var controller = new AnimatorController
        {
            States = { State("Attack", Plain("Attack", 0.1f, loop: true, (0.5f, "Hit"))), State("Idle", Plain("Idle")) },
        };
        using var rig = new AnimationRig(controller, frameTime: 0.1f);
        rig.Model.AddComponent<PlayOnEvent>().State = "Idle";
        // Without the state change this frame would deliver five hits. Play, called while the
        // first is being delivered, must drop the other four.
        rig.World.Time.TimeScale = 5f; // five loops in one frame
        rig.Step();
        Assert.Single(rig.Receiver.Events);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    private sealed class PlayOnEvent : Component, IAnimationEventReceiver
    {
        public string State { get; set; } = string.Empty;

        /// <summary>
        /// Changes state from inside the delivery of an event, so the animator has to cope with
        /// being re-entered here.
        /// </summary>
        public void OnAnimationEvent(AnimationEventInfo info) => info.Animator.Play(State);
    }
}
