using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// The state machine of an animator as a content asset: parameters, states with their clips, transitions
/// and the state entered first. Shared by every animator that uses it; per-animator state lives in the animator.
/// </summary>
public sealed class AnimatorController : SettingsAsset, IContentValidation
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private AnimatorTransition[][] _transitionsFrom = Array.Empty<AnimatorTransition[]>();
    private AnimatorTransition[] _anyTransitions = Array.Empty<AnimatorTransition>();
    private bool _prepared;

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Checked in list order: any-state transitions first, then those of the current state.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState { get; set; } = string.Empty;

    internal int DefaultStateIndex { get; private set; }

    internal AnimatorTransition[] AnyTransitions => _anyTransitions;

    public void Validate(ContentValidation validation) => Check(validation.Error);

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Call after changing a controller in code once an animator has used it.</summary>
    public void Invalidate() => _prepared = false;

    internal AnimatorTransition[] TransitionsFrom(int state) => _transitionsFrom[state];

    /// <summary>Resolves names to indices once; throws naming the asset and field when something is wrong.</summary>
    internal void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        var file = ContentPath.Length > 0 ? "content/" + ContentPath + ".json" : "animator controller";
        var validation = new ContentValidation(file);
        Check(validation.Error);
        validation.ThrowIfAny();

        _parameterIndex.Clear();
        _stateIndex.Clear();
        for (var i = 0; i < Parameters.Count; i++)
        {
            _parameterIndex[Parameters[i].Name] = i;
        }

        for (var i = 0; i < States.Count; i++)
        {
            _stateIndex[States[i].Name] = i;
            var sp = States[i].SpeedParameter;
            States[i].SpeedParameterIndex = string.IsNullOrEmpty(sp) ? -1 : _parameterIndex[sp];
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
                c.ParameterIndex = _parameterIndex[c.Parameter];
            }

            (t.IsFromAny ? any : from[t.FromIndex]).Add(t);
        }

        _transitionsFrom = from.Select(static l => l.ToArray()).ToArray();
        _anyTransitions = any.ToArray();
        DefaultStateIndex = string.IsNullOrEmpty(DefaultState) ? 0 : _stateIndex[DefaultState];
        _prepared = true;
    }

    private void Check(Action<string, string> error)
    {
        var parameters = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
        for (var i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (p.Name.Length == 0)
            {
                error($"parameters[{i}].name", "a parameter needs a name");
            }
            else if (!parameters.TryAdd(p.Name, p.Kind))
            {
                error($"parameters[{i}].name", $"'{p.Name}' is declared twice");
            }
        }

        var states = new HashSet<string>(StringComparer.Ordinal);
        if (States.Count == 0)
        {
            error("states", "a controller needs at least one state");
        }

        for (var i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (s.Name.Length == 0 || s.Name == AnimatorTransition.AnyState)
            {
                error($"states[{i}].name", $"a state needs a name other than '{AnimatorTransition.AnyState}'");
            }
            else if (!states.Add(s.Name))
            {
                error($"states[{i}].name", $"'{s.Name}' is declared twice");
            }

            if (!string.IsNullOrEmpty(s.SpeedParameter) && (!parameters.TryGetValue(s.SpeedParameter, out var kind) || kind != AnimatorParameterKind.Float))
            {
                error($"states[{i}].speedParameter", $"'{s.SpeedParameter}' is not a float parameter of this controller");
            }

            for (var b = 0; b < s.Behaviours.Count; b++)
            {
                if (s.Behaviours[b].Type.Length == 0)
                {
                    error($"states[{i}].behaviours[{b}].type", "a state behaviour needs a type");
                }
            }
        }

        if (!string.IsNullOrEmpty(DefaultState) && !states.Contains(DefaultState))
        {
            error("defaultState", $"no state named '{DefaultState}'");
        }

        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (!t.IsFromAny && !states.Contains(t.From))
            {
                error($"transitions[{i}].from", $"no state named '{t.From}' (use '{AnimatorTransition.AnyState}' for any state)");
            }

            if (!states.Contains(t.To))
            {
                error($"transitions[{i}].to", $"no state named '{t.To}'");
            }

            if (t.Duration < 0 || float.IsNaN(t.Duration))
            {
                error($"transitions[{i}].duration", "must be 0 or more seconds");
            }

            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                error($"transitions[{i}]", "a transition without conditions needs an exit time");
            }

            for (var c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                var field = $"transitions[{i}].conditions[{c}]";
                if (!parameters.TryGetValue(cond.Parameter, out var kind))
                {
                    error(field + ".parameter", $"no parameter named '{cond.Parameter}'");
                    continue;
                }

                var fits = cond.Mode switch
                {
                    AnimatorConditionMode.If => kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger,
                    AnimatorConditionMode.IfNot => kind == AnimatorParameterKind.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => kind is AnimatorParameterKind.Float or AnimatorParameterKind.Int,
                    _ => kind == AnimatorParameterKind.Int,
                };
                if (!fits)
                {
                    error(field + ".mode", $"{cond.Mode} does not apply to the {kind} parameter '{cond.Parameter}'");
                }
            }
        }
    }
}
