using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// A state machine of its own drawn over the layers below it: the parts and channels its current clip
/// animates follow it (by <see cref="Weight"/>), the rest show through. An upper-body "Fire" layer lets a
/// soldier shoot while its legs keep running. A state without a clip shows the layers below.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public string Name { get; set; } = string.Empty;

    public List<AnimatorState> States { get; set; } = new();

    public List<AnimatorTransition> Transitions { get; set; } = new();

    public string DefaultState { get; set; } = string.Empty;

    [Range(0, 1)]
    public float Weight { get; set; } = 1f;

    internal int DefaultStateIndex { get; private set; }

    internal AnimatorTransition[] AnyTransitions { get; private set; } = Array.Empty<AnimatorTransition>();

    internal AnimatorTransition[][] TransitionsFrom { get; private set; } = Array.Empty<AnimatorTransition[]>();

    /// <summary>Per state, whether a transition checked from it has an exit time (its outcome then moves with the state's time).</summary>
    internal bool[] ExitTimeChecked { get; private set; } = Array.Empty<bool>();

    /// <summary>Counts preparations: a layer's checks remembered from before one no longer stand.</summary>
    internal int Revision { get; private set; }

    internal int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Resolves names to indices; the owner checked them first.</summary>
    internal void Prepare(AnimatorController controller)
    {
        _stateIndex.Clear();
        for (var i = 0; i < States.Count; i++)
        {
            _stateIndex[States[i].Name] = i;
            var sp = States[i].SpeedParameter;
            States[i].SpeedParameterIndex = string.IsNullOrEmpty(sp) ? -1 : controller.ParameterIndex(sp);
        }

        var from = new List<AnimatorTransition>[States.Count];
        for (var i = 0; i < from.Length; i++)
        {
            from[i] = new List<AnimatorTransition>();
        }

        var any = new List<AnimatorTransition>();
        foreach (var t in Transitions)
        {
            t.ToIndex = _stateIndex[t.To];
            t.FromIndex = t.IsFromAny ? -1 : _stateIndex[t.From];
            foreach (var c in t.Conditions)
            {
                c.ParameterIndex = controller.ParameterIndex(c.Parameter);
            }

            (t.IsFromAny ? any : from[t.FromIndex]).Add(t);
        }

        TransitionsFrom = from.Select(static l => l.ToArray()).ToArray();
        AnyTransitions = any.ToArray();
        var anyExitTime = any.Exists(static t => t.HasExitTime);
        ExitTimeChecked = TransitionsFrom.Select(own => anyExitTime || Array.Exists(own, static t => t.HasExitTime)).ToArray();
        Revision++;
        DefaultStateIndex = string.IsNullOrEmpty(DefaultState) ? 0 : _stateIndex[DefaultState];
    }
}
