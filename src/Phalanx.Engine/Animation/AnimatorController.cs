using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// The state machine of an animator as a content asset: parameters, the base layer's states, transitions
/// and default state, and optional upper layers. Shared by every animator that uses it; per-animator state
/// lives in the animator. State names are unique across all layers.
/// </summary>
public sealed class AnimatorController : SettingsAsset, IContentValidation
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private AnimatorLayer[] _allLayers = Array.Empty<AnimatorLayer>();
    private bool _prepared;

    public List<AnimatorParameter> Parameters { get; set; } = new();

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Checked in list order: any-state transitions first, then those of the current state.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState { get; set; } = string.Empty;

    /// <summary>Layers drawn over the base layer, in order.</summary>
    public List<AnimatorLayer> Layers { get; set; } = new();

    /// <summary>The base layer followed by <see cref="Layers"/>; valid once an animator has used the controller.</summary>
    internal AnimatorLayer[] AllLayers => _allLayers;

    /// <summary>
    /// Per parameter, whether a transition's condition reads it: a change to any other (a speed parameter) leaves
    /// the layers' remembered transition checks standing. Only ever widened when prepared again, so layers an
    /// animator still plays from an earlier preparation keep their parameters counted.
    /// </summary>
    internal bool[] ConditionParameters { get; private set; } = Array.Empty<bool>();

    public void Validate(ContentValidation validation) => Check(validation.Error);

    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Call after changing a controller in code once an animator has used it.</summary>
    public void Invalidate() => _prepared = false;

    /// <summary>Resolves names to indices once; throws naming the asset and field when something is wrong.</summary>
    internal void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        var validation = new ContentValidation(DisplayName);
        Check(validation.Error);
        validation.ThrowIfAny();

        _parameterIndex.Clear();
        for (var i = 0; i < Parameters.Count; i++)
        {
            _parameterIndex[Parameters[i].Name] = i;
        }

        var baseLayer = new AnimatorLayer { Name = "Base", States = States, Transitions = Transitions, DefaultState = DefaultState };
        _allLayers = Layers.Prepend(baseLayer).ToArray();
        foreach (var layer in _allLayers)
        {
            layer.Prepare(this);
        }

        var used = new bool[Math.Max(Parameters.Count, ConditionParameters.Length)];
        ConditionParameters.CopyTo(used, 0);
        foreach (var layer in _allLayers)
        {
            foreach (var t in layer.Transitions)
            {
                foreach (var c in t.Conditions)
                {
                    if (c.ParameterIndex >= 0)
                    {
                        used[c.ParameterIndex] = true;
                    }
                }
            }
        }

        ConditionParameters = used;

        _prepared = true;
    }

    internal string DisplayName => ContentPath.Length > 0 ? "content/" + ContentPath + ".json" : "animator controller";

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

        var allStates = new HashSet<string>(StringComparer.Ordinal);
        CheckLayer(string.Empty, States, Transitions, DefaultState, parameters, allStates, error);
        for (var l = 0; l < Layers.Count; l++)
        {
            CheckLayer($"layers[{l}].", Layers[l].States, Layers[l].Transitions, Layers[l].DefaultState, parameters, allStates, error);
        }
    }

    private static void CheckLayer(
        string prefix,
        List<AnimatorState> states,
        List<AnimatorTransition> transitions,
        string defaultState,
        Dictionary<string, AnimatorParameterKind> parameters,
        HashSet<string> allStates,
        Action<string, string> error)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (states.Count == 0)
        {
            error(prefix + "states", "a layer needs at least one state");
        }

        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Name.Length == 0 || s.Name == AnimatorTransition.AnyState)
            {
                error($"{prefix}states[{i}].name", $"a state needs a name other than '{AnimatorTransition.AnyState}'");
            }
            else if (!allStates.Add(s.Name))
            {
                error($"{prefix}states[{i}].name", $"'{s.Name}' is declared twice");
            }
            else
            {
                names.Add(s.Name);
            }

            if (!string.IsNullOrEmpty(s.SpeedParameter) && (!parameters.TryGetValue(s.SpeedParameter, out var kind) || kind != AnimatorParameterKind.Float))
            {
                error($"{prefix}states[{i}].speedParameter", $"'{s.SpeedParameter}' is not a float parameter of this controller");
            }

            for (var b = 0; b < s.Behaviours.Count; b++)
            {
                if (s.Behaviours[b].Type.Length == 0)
                {
                    error($"{prefix}states[{i}].behaviours[{b}].type", "a state behaviour needs a type");
                }
            }
        }

        if (!string.IsNullOrEmpty(defaultState) && !names.Contains(defaultState))
        {
            error(prefix + "defaultState", $"no state named '{defaultState}' in this layer");
        }

        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            var field = $"{prefix}transitions[{i}]";
            if (!t.IsFromAny && !names.Contains(t.From))
            {
                error(field + ".from", $"no state named '{t.From}' in this layer (use '{AnimatorTransition.AnyState}' for any state)");
            }

            if (!names.Contains(t.To))
            {
                error(field + ".to", $"no state named '{t.To}' in this layer");
            }

            if (t.Duration < 0 || float.IsNaN(t.Duration))
            {
                error(field + ".duration", "must be 0 or more seconds");
            }

            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                error(field, "a transition without conditions needs an exit time");
            }

            for (var c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                var condField = $"{field}.conditions[{c}]";
                if (!parameters.TryGetValue(cond.Parameter, out var kind))
                {
                    error(condField + ".parameter", $"no parameter named '{cond.Parameter}'");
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
                    error(condField + ".mode", $"{cond.Mode} does not apply to the {kind} parameter '{cond.Parameter}'");
                }
            }
        }
    }
}
