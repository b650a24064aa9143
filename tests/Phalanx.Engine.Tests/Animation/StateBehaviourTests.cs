/*
 * Checks when a behaviour attached to a state is called and how one declared in a controller file
 * is created. The tests drive an AnimationRig in steps of 0.1 s and read the Calls list of a
 * RecordingBehaviour. Most use AttackAndIdle, whose 0.4 s attack makes each step a quarter of the
 * clip.
 */
using Phalanx.Engine.Animation;
using static Phalanx.Engine.Tests.Animation.AnimationRig;

namespace Phalanx.Engine.Tests.Animation;

public class StateBehaviourTests
{
    /// <summary>
    /// A trigger starts the attack, and the exit time of 1 ends it after one full play. Tests refer
    /// to the way back as Transitions[1], so the order of the two matters.
    /// </summary>
    private static AnimatorController AttackAndIdle() => new()
    {
        Parameters = { Parameter("Attack", AnimatorParameterKind.Trigger) },
        States = { State("Idle", Plain("Idle")), State("Attack", Plain("Attack", 0.4f, loop: false)) },
        Transitions =
        {
            Transition("Idle", "Attack", ("Attack", AnimatorConditionMode.If, 0f)),
            new AnimatorTransition { From = "Attack", To = "Idle", HasExitTime = true, ExitTime = 1f },
        },
    };

    [Fact]
    public void Behaviour_hears_enter_update_and_exit_with_the_normalised_time()
    {
        using var rig = new AnimationRig(AttackAndIdle());
        var behaviour = new RecordingBehaviour();
        rig.Animator.AddStateBehaviour("Attack", behaviour);
        rig.Step();
        // Only Attack has the behaviour, so a step spent in Idle must leave the list empty.
        Assert.Empty(behaviour.Calls);

        rig.Animator.SetTrigger("Attack");
        rig.Step();
        Assert.Equal(("enter", "Attack", 0f), Assert.Single(behaviour.Calls));
        rig.Step(4);
        // Entering takes a step of its own at time 0. The fourth step after it brings both the
        // update at 1 and the exit, as this transition has no fade. Rounding hides float error in
        // the added times.
        Assert.Equal(
            new[] { ("enter", 0f), ("update", 0.25f), ("update", 0.5f), ("update", 0.75f), ("update", 1f), ("exit", 1f) },
            behaviour.Calls.Select(c => (c.Callback, MathF.Round(c.Time, 3))));
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Exit_waits_for_the_end_of_a_cross_fade()
    {
        var controller = AttackAndIdle();
        controller.Transitions[1].Duration = 0.2f;
        using var rig = new AnimationRig(controller);
        var behaviour = new RecordingBehaviour();
        rig.Animator.AddStateBehaviour("Attack", behaviour);
        rig.Animator.SetTrigger("Attack");
        // One step enters, four play the clip to its end and start the fade. Idle is already the
        // current state, but Attack still blends out for 0.2 s, so its exit comes two steps later.
        rig.Step(5);
        Assert.Equal("Idle", rig.Animator.CurrentStateName);
        Assert.DoesNotContain(behaviour.Calls, c => c.Callback == "exit");
        rig.Step(2);
        Assert.Equal("exit", behaviour.Calls[^1].Callback);
    }

    [Fact]
    public void Behaviour_declared_in_a_controller_file_gets_its_settings_and_one_instance_per_animator()
    {
        // A unique folder keeps runs side by side from sharing files.
        var root = Path.Combine(Path.GetTempPath(), "phalanx-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "animation"));
        try
        {
            File.WriteAllText(Path.Combine(root, "animation", "Test.json"), """
                {
                  "parameters": [ { "name": "Attack", "kind": "Trigger" } ],
                  "defaultState": "Idle",
                  "states": [
                    { "name": "Idle" },
                    { "name": "Attack", "behaviours": [ { "type": "RecordingBehaviour", "settings": { "label": "swing", "repeat": 3 } } ] }
                  ],
                  "transitions": [ { "from": "Idle", "to": "Attack", "conditions": [ { "parameter": "Attack", "mode": "If" } ] } ]
                }
                """);
            // No controller is passed, since it is loaded by path below. The rig is disposed on
            // leaving the try block, before the folder is deleted.
            using var rig = new AnimationRig(null!, contentRoot: root);
            rig.Animator.SetController("animation/Test");
            var other = rig.World.CreateObject("Other").AddComponent<Animator>();
            other.SetController("animation/Test");

            var mine = rig.Animator.GetStateBehaviour<RecordingBehaviour>("Attack");
            Assert.NotNull(mine);
            // Covers both ways a setting is stored: label in a public property, repeat in a
            // private tunable field.
            Assert.Equal(("swing", 3), (mine.Label, mine.Repeat));
            // Both animators load the same file, yet sharing one behaviour would mix their
            // recorded calls.
            Assert.NotSame(mine, other.GetStateBehaviour<RecordingBehaviour>("Attack"));

            rig.Animator.SetTrigger("Attack");
            rig.Step();
            Assert.Equal("enter", Assert.Single(mine.Calls).Callback);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
