/*
 * Logs each state callback in the order it arrives, with the state's name and normalised time, so
 * tests can compare whole sequences.
 */
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Animation;

/// <summary>Records its callbacks; public so controllers in content can name it.</summary>
public sealed class RecordingBehaviour : StateBehaviour
{
    /// <summary>
    /// Private on purpose of the test: a controller file's "repeat" setting must reach it, and
    /// Repeat shows the result.
    /// </summary>
    [Tunable]
    private int _repeat = 1;

    public string Label { get; set; } = string.Empty;

    public int Repeat => _repeat;

    public List<(string Callback, string State, float Time)> Calls { get; } = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Calls.Add(("enter", state.Name, state.NormalizedTime));

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state) => Calls.Add(("update", state.Name, state.NormalizedTime));

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Calls.Add(("exit", state.Name, state.NormalizedTime));
}
