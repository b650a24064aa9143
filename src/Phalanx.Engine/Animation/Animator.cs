using System.Text.Json;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// Plays a controller on this object: named parameters drive transitions between states, each state
/// plays a clip that poses the named parts below this object, and clip events go to the components of
/// this object that implement <see cref="IAnimationEventReceiver"/>. Stepped by the <see cref="AnimationSystem"/>.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>More loops than this in one step deliver the events of the last ones only (a runaway speed).</summary>
    private const int MaxLoopsPerStep = 64;

    private readonly PoseBinding _pose = new();
    private readonly Dictionary<string, AnimationClip> _clipOverrides = new(StringComparer.Ordinal);
    private readonly List<(string State, StateBehaviour Behaviour)> _addedBehaviours = new();
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorController? _bound;
    private AnimatorOverrides? _overrides;
    private float[] _values = Array.Empty<float>();
    private AnimationClip?[] _clips = Array.Empty<AnimationClip?>();
    private List<StateBehaviour>?[] _behaviours = Array.Empty<List<StateBehaviour>?>();
    private int _current;
    private double _time;
    private double _eventFrom;
    private bool _eventInclusive;
    private int _source = -1;
    private double _sourceTime;
    private double _sourceEventFrom;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _hold;
    private bool _clipsDirty = true;
    private int _serial;

    /// <summary>The controller played; in content the path of its file.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller != value)
            {
                _controller = value;
                Unbind();
            }
        }
    }

    /// <summary>Replacement clips by clip name, applied under the ones set with <see cref="SetClipOverride(string, AnimationClip?)"/>.</summary>
    public AnimatorOverrides? Overrides
    {
        get => _overrides;
        set
        {
            _overrides = value;
            _clipsDirty = true;
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes it.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When false (the default) deactivating the object resets parameters, state and pose.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string CurrentStateName => EnsureBound() ? _bound!.States[_current].Name : string.Empty;

    /// <summary>Normalised time of the current state; the whole part counts completed loops.</summary>
    public float NormalizedTime => EnsureBound() ? (float)_time : 0f;

    public bool IsInTransition => _source >= 0;

    /// <summary>The state being faded out during a transition, or empty.</summary>
    public string PreviousStateName => _source >= 0 && _bound is not null ? _bound.States[_source].Name : string.Empty;

    internal int SystemIndex { get; set; } = -1;

    public void SetController(string contentPath) => Controller = World.Content.LoadSettings<AnimatorController>(contentPath);

    public bool HasParameter(string name) => EnsureBound() && _bound!.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterKind.Bool, AnimatorParameterKind.Trigger);

    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool, AnimatorParameterKind.Trigger) != 0f;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterKind.Float, AnimatorParameterKind.Float);

    public float GetFloat(string name) => Get(name, AnimatorParameterKind.Float, AnimatorParameterKind.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterKind.Int, AnimatorParameterKind.Int);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterKind.Int, AnimatorParameterKind.Int);

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterKind.Trigger, AnimatorParameterKind.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterKind.Trigger, AnimatorParameterKind.Trigger);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterKind.Trigger, AnimatorParameterKind.Trigger) != 0f;

    /// <summary>
    /// Jumps to a state at a normalised time, cancelling any transition. The next step shows exactly that
    /// time; events after it fire as the state plays on. Playing the current state only moves its time.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            return;
        }

        var index = _bound!.StateIndex(stateName);
        if (index < 0)
        {
            WarnOnce("state:" + stateName, $"no state named '{stateName}'");
            return;
        }

        EndFade();
        if (index != _current)
        {
            ExitState(_current, _time);
            EnterState(index, normalizedTime);
        }

        _time = normalizedTime;
        _eventFrom = normalizedTime;
        _eventInclusive = false;
        _hold = true;
        _serial++;
    }

    /// <summary>Starts a cross-fade of <paramref name="duration"/> seconds into a state.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        if (!EnsureBound())
        {
            return;
        }

        var index = _bound!.StateIndex(stateName);
        if (index < 0)
        {
            WarnOnce("state:" + stateName, $"no state named '{stateName}'");
            return;
        }

        BeginTransition(index, duration, normalizedTime);
    }

    public bool IsInState(string stateName) => EnsureBound() && _bound!.States[_current].Name == stateName;

    public AnimatorStateInfo GetCurrentStateInfo() => EnsureBound() ? Info(_current, _time) : default;

    /// <summary>Replaces the clip named <paramref name="clipName"/> in every state that plays it; null removes the override.</summary>
    public void SetClipOverride(string clipName, AnimationClip? clip)
    {
        if (clip is null)
        {
            _clipOverrides.Remove(clipName);
        }
        else
        {
            _clipOverrides[clipName] = clip;
        }

        _clipsDirty = true;
    }

    public void SetClipOverride(string clipName, string clipPath) =>
        SetClipOverride(clipName, World.Content.LoadSettings<AnimationClip>(clipPath));

    public void ClearClipOverrides()
    {
        _clipOverrides.Clear();
        _clipsDirty = true;
    }

    /// <summary>The clip a state plays now, overrides applied.</summary>
    public AnimationClip? GetStateClip(string stateName)
    {
        if (!EnsureBound())
        {
            return null;
        }

        var i = _bound!.StateIndex(stateName);
        RefreshClips();
        return i < 0 ? null : _clips[i];
    }

    public void AddStateBehaviour(string stateName, StateBehaviour behaviour)
    {
        _addedBehaviours.Add((stateName, behaviour));
        if (_bound is not null)
        {
            AttachBehaviour(stateName, behaviour);
        }
    }

    public void RemoveStateBehaviour(StateBehaviour behaviour)
    {
        _addedBehaviours.RemoveAll(x => x.Behaviour == behaviour);
        foreach (var list in _behaviours)
        {
            list?.Remove(behaviour);
        }
    }

    /// <summary>First behaviour of type T on a state (declared in the controller or added).</summary>
    public T? GetStateBehaviour<T>(string stateName)
        where T : StateBehaviour
    {
        if (!EnsureBound())
        {
            return null;
        }

        var i = _bound!.StateIndex(stateName);
        return i < 0 ? null : _behaviours[i]?.OfType<T>().FirstOrDefault();
    }

    /// <summary>Back to the default state with default parameters and the rest pose; overrides stay.</summary>
    public void Rebind()
    {
        Unbind();
        EnsureBound();
    }

    protected internal override void OnBecameActive() => AnimationSystem.Of(World).Register(this);

    protected internal override void OnBecameInactive()
    {
        AnimationSystem.Of(World).Unregister(this);
        if (!KeepStateOnDisable)
        {
            Unbind();
        }
    }

    /// <summary>One animator step of <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>).</summary>
    internal void Tick(float deltaTime)
    {
        if (!EnsureBound())
        {
            return;
        }

        RefreshClips();
        var delta = _hold ? 0f : deltaTime * Speed;
        _hold = false;
        var serial = _serial;
        var previous = _time;
        _time += delta * StateRate(_current);
        if (_source >= 0)
        {
            _sourceTime += delta * StateRate(_source);
            FireEvents(_source, ref _sourceEventFrom, _sourceTime, inclusive: false, serial);
        }

        var inclusive = _eventInclusive;
        _eventInclusive = false;
        FireEvents(_current, ref _eventFrom, _time, inclusive, serial);
        if (serial == _serial)
        {
            UpdateBehaviours(serial);
        }

        if (serial == _serial && _source >= 0)
        {
            _fadeElapsed += MathF.Abs(delta);
            if (_fadeElapsed >= _fadeDuration)
            {
                EndFade();
            }
        }

        if (serial == _serial && IsActiveAndEnabled)
        {
            CheckTransitions(previous);
        }

        ApplyPose();
    }

    private bool EnsureBound()
    {
        if (_bound is not null)
        {
            return true;
        }

        if (_controller is null)
        {
            return false;
        }

        _controller.Prepare();
        _bound = _controller;
        var c = _bound;
        _values = new float[c.Parameters.Count];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = c.Parameters[i].Default;
        }

        _clips = new AnimationClip?[c.States.Count];
        _behaviours = new List<StateBehaviour>?[c.States.Count];
        for (var s = 0; s < c.States.Count; s++)
        {
            var specs = c.States[s].Behaviours;
            for (var b = 0; b < specs.Count; b++)
            {
                (_behaviours[s] ??= new List<StateBehaviour>()).Add(CreateBehaviour(c, s, b));
            }
        }

        foreach (var (state, behaviour) in _addedBehaviours)
        {
            AttachBehaviour(state, behaviour);
        }

        _clipsDirty = true;
        RefreshClips();
        _source = -1;
        _current = c.DefaultStateIndex;
        _serial++;
        EnterState(_current, 0f);
        return true;
    }

    private void Unbind()
    {
        _pose.Release();
        _bound = null;
        _source = -1;
        _hold = false;
        _clipsDirty = true;
    }

    private StateBehaviour CreateBehaviour(AnimatorController c, int state, int index)
    {
        var spec = c.States[state].Behaviours[index];
        var file = c.ContentPath.Length > 0 ? "content/" + c.ContentPath + ".json" : "animator controller";
        var field = $"states[{state}].behaviours[{index}]";
        var type = AnimationSystem.Of(World).BehaviourTypes.Resolve(spec.Type)
            ?? throw new ContentException(file, field + ".type", $"unknown or ambiguous state behaviour type '{spec.Type}'");
        try
        {
            return spec.Settings is { } settings
                ? (StateBehaviour)(settings.Deserialize(type, World.Content.JsonOptions) ?? Activator.CreateInstance(type)!)
                : (StateBehaviour)Activator.CreateInstance(type)!;
        }
        catch (JsonException e)
        {
            throw new ContentException(file, field + ".settings", ContentStore.CleanJsonMessage(e), e);
        }
    }

    private void AttachBehaviour(string stateName, StateBehaviour behaviour)
    {
        var i = _bound!.StateIndex(stateName);
        if (i < 0)
        {
            WarnOnce("state:" + stateName, $"no state named '{stateName}' for a state behaviour");
            return;
        }

        (_behaviours[i] ??= new List<StateBehaviour>()).Add(behaviour);
    }

    private void RefreshClips()
    {
        if (!_clipsDirty || _bound is null)
        {
            return;
        }

        _clipsDirty = false;
        for (var s = 0; s < _clips.Length; s++)
        {
            var clip = _bound.States[s].Clip;
            if (clip is not null)
            {
                if (_clipOverrides.TryGetValue(clip.Name, out var o) || (_overrides is not null && _overrides.Clips.TryGetValue(clip.Name, out o)))
                {
                    clip = o;
                }
            }

            _clips[s] = clip;
        }

        _pose.Bind(Transform, _clips, World.Log, ToString());
    }

    private float Length(int state) => _clips[state]?.Length ?? 1f;

    private bool IsLooping(int state) => _bound!.States[state].Loop ?? _clips[state]?.Loop ?? true;

    private float StateSpeed(int state)
    {
        var s = _bound!.States[state];
        return s.SpeedParameterIndex >= 0 ? s.Speed * _values[s.SpeedParameterIndex] : s.Speed;
    }

    /// <summary>Normalised time per second of animator time.</summary>
    private float StateRate(int state) => StateSpeed(state) / Length(state);

    private AnimatorStateInfo Info(int state, double time) =>
        new(_bound!.States[state].Name, (float)time, Length(state), StateSpeed(state), IsLooping(state));

    private void EnterState(int state, float normalizedTime)
    {
        _current = state;
        _time = normalizedTime;
        _eventFrom = normalizedTime;
        _eventInclusive = true;
        _serial++;
        var list = _behaviours[state];
        if (list is null)
        {
            return;
        }

        var info = Info(state, normalizedTime);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnStateEnter(this, info);
        }
    }

    private void ExitState(int state, double time)
    {
        var list = _behaviours[state];
        if (list is null)
        {
            return;
        }

        var info = Info(state, time);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnStateExit(this, info);
        }
    }

    private void UpdateBehaviours(int serial)
    {
        if (_source >= 0 && _behaviours[_source] is { } sourceList)
        {
            var info = Info(_source, _sourceTime);
            for (var i = 0; i < sourceList.Count && serial == _serial; i++)
            {
                sourceList[i].OnStateUpdate(this, info);
            }
        }

        if (_behaviours[_current] is { } list)
        {
            var info = Info(_current, _time);
            for (var i = 0; i < list.Count && serial == _serial; i++)
            {
                list[i].OnStateUpdate(this, info);
            }
        }
    }

    private void EndFade()
    {
        if (_source < 0)
        {
            return;
        }

        var source = _source;
        _source = -1;
        ExitState(source, _sourceTime);
    }

    private void CheckTransitions(double previous)
    {
        var c = _bound!;
        var any = c.AnyTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || t.ToIndex != _current) && CanTake(t, previous))
            {
                Take(t);
                return;
            }
        }

        // A cross-fade in progress is only interrupted by any-state transitions.
        if (_source >= 0)
        {
            return;
        }

        var own = c.TransitionsFrom(_current);
        for (var i = 0; i < own.Length; i++)
        {
            if (CanTake(own[i], previous))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool CanTake(AnimatorTransition t, double previous)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            var v = _values[cond.ParameterIndex];
            var holds = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)cond.Threshold,
                _ => (int)v != (int)cond.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return !t.HasExitTime || ExitTimeReached(t.ExitTime, previous, _time, IsLooping(_current));
    }

    /// <summary>
    /// On a looping state an exit time below 1 is met once per loop, on the step that crosses it; otherwise
    /// the exit time is met from the step that reaches it on.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, double previous, double now, bool loop)
    {
        if (!loop || exitTime >= 1f)
        {
            return now >= exitTime;
        }

        var lo = Math.Min(previous, now);
        var hi = Math.Max(previous, now);
        var k = Math.Floor(hi - exitTime);
        return k >= 0 && exitTime + k > lo;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = conditions[i].ParameterIndex;
            if (_bound!.Parameters[index].Kind == AnimatorParameterKind.Trigger)
            {
                _values[index] = 0f;
            }
        }

        BeginTransition(t.ToIndex, t.Duration, 0f);
    }

    private void BeginTransition(int to, float duration, float normalizedTime)
    {
        EndFade();
        if (duration <= 0f)
        {
            ExitState(_current, _time);
            EnterState(to, normalizedTime);
            return;
        }

        _source = _current;
        _sourceTime = _time;
        _sourceEventFrom = _eventFrom;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        EnterState(to, normalizedTime);
    }

    private void FireEvents(int state, ref double from, double to, bool inclusive, int serial)
    {
        var start = from;
        from = to;
        var clip = _clips[state];
        if (clip is null || clip.Events.Count == 0 || (start == to && !inclusive))
        {
            return;
        }

        var events = clip.GetSortedEvents();
        if (!IsLooping(state))
        {
            var a = Math.Clamp(start, 0.0, 1.0);
            var b = Math.Clamp(to, 0.0, 1.0);
            if (a == b && !(inclusive && start == a))
            {
                return;
            }

            DeliverRange(state, clip, events, 0, a, b, inclusive, serial);
            return;
        }

        var forward = to >= start;
        var k0 = Math.Floor(start);
        var k1 = Math.Floor(to);
        if (Math.Abs(k1 - k0) > MaxLoopsPerStep)
        {
            k0 = forward ? k1 - MaxLoopsPerStep : k1 + MaxLoopsPerStep;
        }

        for (var k = k0; forward ? k <= k1 : k >= k1; k += forward ? 1 : -1)
        {
            if (!DeliverRange(state, clip, events, k, start, to, inclusive, serial))
            {
                return;
            }
        }
    }

    /// <summary>Delivers the events of loop <paramref name="loop"/> lying between two times; false once the state changed.</summary>
    private bool DeliverRange(int state, AnimationClip clip, AnimationEvent[] events, double loop, double from, double to, bool inclusive, int serial)
    {
        var forward = to >= from;
        for (var j = 0; j < events.Length; j++)
        {
            var e = events[forward ? j : events.Length - 1 - j];
            var t = loop + e.Time;
            var inRange = forward
                ? (t > from || (inclusive && t == from)) && t <= to
                : (t < from || (inclusive && t == from)) && t >= to;
            if (!inRange)
            {
                continue;
            }

            Deliver(new AnimationEventInfo(this, e.Function, e.String, e.Float, e.Int, _bound!.States[state].Name, clip.Name, (float)t));
            if (serial != _serial || !IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private void Deliver(in AnimationEventInfo info)
    {
        _receivers.Clear();
        SceneObject.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                r.OnAnimationEvent(info);
            }
            catch (Exception e) when (World.HandleError(e, r as Component))
            {
            }
        }

        _receivers.Clear();
    }

    private void ApplyPose()
    {
        if (_pose.PartCount == 0)
        {
            return;
        }

        _pose.Sample(_clips[_current], _time, IsLooping(_current), intoB: true);
        var weight = 1f;
        if (_source >= 0)
        {
            _pose.Sample(_clips[_source], _sourceTime, IsLooping(_source), intoB: false);
            weight = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        }

        _pose.Apply(weight);
    }

    private void Set(string name, float value, AnimatorParameterKind kind, AnimatorParameterKind alternative)
    {
        if (!EnsureBound())
        {
            WarnOnce("controller", "has no controller");
            return;
        }

        var i = _bound!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce("param:" + name, $"no parameter named '{name}'");
            return;
        }

        var actual = _bound.Parameters[i].Kind;
        if (actual != kind && actual != alternative)
        {
            WarnOnce("kind:" + name, $"parameter '{name}' is a {actual}, not a {kind}");
            return;
        }

        _values[i] = value;
    }

    private float Get(string name, AnimatorParameterKind kind, AnimatorParameterKind alternative)
    {
        if (!EnsureBound())
        {
            return 0f;
        }

        var i = _bound!.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce("param:" + name, $"no parameter named '{name}'");
            return 0f;
        }

        var actual = _bound.Parameters[i].Kind;
        return actual == kind || actual == alternative ? _values[i] : 0f;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            var controller = _bound?.ContentPath ?? _controller?.ContentPath ?? string.Empty;
            World.Log.Warning($"{this} ({(controller.Length > 0 ? controller : "controller")}): {message}");
        }
    }
}
