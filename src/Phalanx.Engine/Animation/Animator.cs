using System.Text.Json;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>
/// Plays a controller on this object: named parameters drive transitions between states, each state
/// plays a clip that poses the named parts below this object, and clip events go to the components of
/// this object that implement <see cref="IAnimationEventReceiver"/>. Stepped by the <see cref="AnimationSystem"/>.
/// Without a layer argument, state questions are about the base layer.
/// </summary>
public sealed class Animator : Component
{
    private readonly PoseBinding _pose = new();
    private readonly Dictionary<string, AnimationClip> _clipOverrides = new(StringComparer.Ordinal);
    private readonly List<(string State, StateBehaviour Behaviour)> _addedBehaviours = new();
    // Sized up front: an object rarely has more receivers, and growing it on each animator's first event made a
    // crowd that keeps meeting the squad allocate frame after frame.
    private readonly List<IAnimationEventReceiver> _receivers = new(4);
    // What was warned about, by kind and name: a game that sets a missing parameter every frame warns once
    // and builds no text after that.
    private readonly HashSet<(string Kind, string Name)> _warned = new();
    private readonly Func<AnimationClip?, AnimationClip?> _resolveClip;
    private AnimatorController? _controller;
    private AnimatorController? _bound;
    private AnimatorOverrides? _overrides;
    private AnimatorLayerPlayback[] _layers = Array.Empty<AnimatorLayerPlayback>();

    // The layers' per-frame state side by side: a step that only moves the layers' times on reads this array.
    private LayerClock[] _clocks = Array.Empty<LayerClock>();
    private bool _clipsDirty = true;
    private bool _skipPoseWhenUnseen;
    private bool _poseRead;
    private bool _guessedInView;
    private float _poseReach = -1f;
    private int _posePartCount;

    public Animator() => _resolveClip = ResolveClip;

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
            FlushPose();
            _overrides = value;
            _clipsDirty = true;
        }
    }

    /// <summary>
    /// The parts may be left unposed on frames no camera sees the rig: the states, times, transitions, events
    /// and behaviours still run every frame; only sampling the clips and writing the parts wait until the rig
    /// is in view (it is posed before that frame is drawn). For rigs nothing but drawing reads below: a rig
    /// that carries anything else below its root, or whose clips move the root or scale a part, is always posed.
    /// </summary>
    public bool SkipPoseWhenUnseen
    {
        get => _skipPoseWhenUnseen;
        set
        {
            if (!value)
            {
                FlushPose();
            }

            var measure = value && !_skipPoseWhenUnseen && _bound is not null;
            _skipPoseWhenUnseen = value;
            if (measure)
            {
                _pose.MeasureReach(Transform);
                CopyPoseSummary();
            }
        }
    }

    /// <summary>
    /// Set by game code that reads where a part below this rig is (a muzzle, a hand): the rig is then posed
    /// every frame whatever <see cref="SkipPoseWhenUnseen"/> says.
    /// </summary>
    public bool PoseRead
    {
        get => _poseRead;
        set
        {
            if (value)
            {
                FlushPose();
            }

            _poseRead = value;
        }
    }

    /// <summary>Whether this frame's pose waits for the draw: nothing may read the parts, and no camera saw the rig yet.</summary>
    public bool IsPoseDeferred { get; private set; }

    /// <summary>Playback speed of the whole animator; 0 freezes it.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When false (the default) deactivating the object resets parameters, states and pose.</summary>
    public bool KeepStateOnDisable { get; set; }

    public string CurrentStateName => EnsureBound() ? _layers[0].CurrentName : string.Empty;

    /// <summary>Normalised time of the current state; the whole part counts completed loops.</summary>
    public float NormalizedTime => EnsureBound() ? (float)_layers[0].Time : 0f;

    public bool IsInTransition => _bound is not null && _layers[0].Source >= 0;

    /// <summary>The state being faded out during a transition, or empty.</summary>
    public string PreviousStateName => _bound is not null ? _layers[0].SourceName : string.Empty;

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    internal int SystemIndex { get; set; } = -1;

    internal float[] Values { get; private set; } = Array.Empty<float>();

    /// <summary>Counts changes to the <see cref="Values"/> transitions read (see <see cref="LayerClock"/>).</summary>
    internal int ValuesVersion { get; private set; }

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
    /// Jumps to a state (of whichever layer has it) at a normalised time, cancelling that layer's transition.
    /// The next step shows exactly that time; events after it fire as the state plays on. Playing the
    /// current state only moves its time.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        FlushPose();
        if (FindState(stateName, out var layer, out var state))
        {
            _layers[layer].Play(state, normalizedTime);
        }
    }

    /// <summary>Starts a cross-fade of <paramref name="duration"/> seconds into a state.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        FlushPose();
        if (FindState(stateName, out var layer, out var state))
        {
            _layers[layer].BeginTransition(state, duration, normalizedTime);
        }
    }

    /// <summary>Whether the state (of whichever layer has it) is the current state of its layer.</summary>
    public bool IsInState(string stateName) =>
        FindState(stateName, out var layer, out var state, warn: false) && _layers[layer].Current == state;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) =>
        EnsureBound() && layer >= 0 && layer < _layers.Length ? _layers[layer].Info(_layers[layer].Current, _layers[layer].Time) : default;

    public int GetLayerIndex(string layerName)
    {
        if (EnsureBound())
        {
            for (var i = 0; i < _layers.Length; i++)
            {
                if (_layers[i].Layer.Name == layerName)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound() && layer > 0 && layer < _layers.Length)
        {
            FlushPose();
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public float GetLayerWeight(int layer) => EnsureBound() && layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Replaces the clip named <paramref name="clipName"/> in every state that plays it; null removes the override.</summary>
    public void SetClipOverride(string clipName, AnimationClip? clip)
    {
        FlushPose();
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
        FlushPose();
        _clipOverrides.Clear();
        _clipsDirty = true;
    }

    /// <summary>The clip a state plays now, overrides applied.</summary>
    public AnimationClip? GetStateClip(string stateName)
    {
        if (!FindState(stateName, out var layer, out var state))
        {
            return null;
        }

        RefreshClips();
        return _layers[layer].ClipOf(state);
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
        foreach (var layer in _layers)
        {
            layer.RemoveBehaviour(behaviour);
        }
    }

    /// <summary>First behaviour of type T on a state (declared in the controller or added).</summary>
    public T? GetStateBehaviour<T>(string stateName)
        where T : StateBehaviour =>
        FindState(stateName, out var layer, out var state) ? _layers[layer].FindBehaviour<T>(state) : null;

    /// <summary>Back to the default states with default parameters and the rest pose; overrides stay.</summary>
    public void Rebind()
    {
        Unbind();
        EnsureBound();
    }

    internal void ConsumeTrigger(int parameter)
    {
        if (_bound!.Parameters[parameter].Kind == AnimatorParameterKind.Trigger)
        {
            Store(parameter, 0f);
        }
    }

    internal void Deliver(in AnimationEventInfo info)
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

    protected internal override void OnBecameActive() => AnimationSystem.Of(World).Register(this);

    // A pooled object built ahead binds now when it keeps its binding while parked; others bind on each use.
    protected internal override void OnWarm()
    {
        if (KeepStateOnDisable)
        {
            EnsureBound();
        }
    }

    protected internal override void OnBecameInactive()
    {
        AnimationSystem.Of(World).Unregister(this);
        if (!KeepStateOnDisable)
        {
            Unbind();
        }
    }

    /// <summary>How far the rig reaches from this object in any pose (local units), or -1 when it is always posed.</summary>
    internal float Reach => _poseReach;

    /// <summary>The animation step's last guess of whether the camera sees the rig (see <see cref="AnimationSystem"/>).</summary>
    internal bool GuessedInView
    {
        get => _guessedInView;
        set
        {
            _guessedInView = value;
            HasViewGuess = true;
        }
    }

    internal bool HasViewGuess { get; private set; }

    /// <summary>
    /// Whether the rig may leave its pose unwritten out of view now: it has <see cref="SkipPoseWhenUnseen"/>, nothing
    /// set <see cref="PoseRead"/>, and its binding found nothing but drawing below it (false before it is bound).
    /// </summary>
    public bool MaySkipPose => _skipPoseWhenUnseen && !_poseRead && _poseReach >= 0f;

    /// <summary>Binds the controller and the clips if needed before a step (so the rig's reach is known); false without a controller.</summary>
    internal bool PrepareStep()
    {
        if (_bound is not null && !_clipsDirty)
        {
            return true;
        }

        if (!EnsureBound())
        {
            return false;
        }

        RefreshClips();
        return true;
    }

    /// <summary>
    /// One animator step of <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>), after
    /// <see cref="PrepareStep"/>; with <paramref name="deferPose"/>, a rig that may skip its pose leaves it for the
    /// draw and the step returns true (<see cref="IsPoseDeferred"/>).
    /// </summary>
    internal bool Tick(float deltaTime, bool deferPose)
    {
        // The fields are read again for each layer: a callback of one layer's step may bind the animator again.
        var delta = deltaTime * Speed;
        for (var i = 0; i < _layers.Length && _bound is not null; i++)
        {
            if (!LayerClock.AdvanceQuietly(ref _clocks[i], delta, Values, ValuesVersion))
            {
                _layers[i].Tick(delta);
            }
        }

        if (_bound is null || _posePartCount == 0)
        {
            return false;
        }

        RefreshClips();
        if (deferPose && MaySkipPose)
        {
            IsPoseDeferred = true;
            return true;
        }

        WritePose();
        return false;
    }

    /// <summary>Writes the pose left for the draw, now: the rig came into view.</summary>
    internal void FlushPose()
    {
        if (IsPoseDeferred)
        {
            IsPoseDeferred = false;
            if (_bound is not null)
            {
                WritePose();
            }
        }
    }

    /// <summary>The frame was drawn without this rig in view: its parts keep an older pose until it is seen.</summary>
    internal void DropDeferredPose() => IsPoseDeferred = false;

    private void WritePose()
    {
        // From the layers' clocks alone: posing a rig reads no layer object.
        _pose.BeginPose();
        for (var i = 0; i < _clocks.Length; i++)
        {
            LayerClock.Pose(ref _clocks[i], _pose);
        }

        _pose.Write();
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
        try
        {
            Bind(_bound);
        }
        catch
        {
            _bound = null;
            _layers = Array.Empty<AnimatorLayerPlayback>();
            _clocks = Array.Empty<LayerClock>();
            throw;
        }

        return true;
    }

    private void Bind(AnimatorController c)
    {
        Values = new float[c.Parameters.Count];
        ValuesVersion++;
        for (var i = 0; i < Values.Length; i++)
        {
            Values[i] = c.Parameters[i].Default;
        }

        _layers = new AnimatorLayerPlayback[c.AllLayers.Length];
        _clocks = new LayerClock[_layers.Length];
        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = c.AllLayers[l];
            _layers[l] = new AnimatorLayerPlayback(this, layer, _clocks, l);
            for (var s = 0; s < layer.States.Count; s++)
            {
                var specs = layer.States[s].Behaviours;
                for (var b = 0; b < specs.Count; b++)
                {
                    _layers[l].AddBehaviour(s, CreateBehaviour(c, l, s, b));
                }
            }
        }

        foreach (var (state, behaviour) in _addedBehaviours)
        {
            AttachBehaviour(state, behaviour);
        }

        _clipsDirty = true;
        RefreshClips();
        foreach (var layer in _layers)
        {
            layer.Start();
        }

        // The event receivers are gathered per event; room for all components now, not at the first event.
        _receivers.EnsureCapacity(SceneObject.Components.Count);
    }

    private void Unbind()
    {
        IsPoseDeferred = false;
        _pose.Release();
        CopyPoseSummary();
        _bound = null;
        _layers = Array.Empty<AnimatorLayerPlayback>();
        _clocks = Array.Empty<LayerClock>();
        _clipsDirty = true;
    }

    private bool FindState(string stateName, out int layer, out int state, bool warn = true)
    {
        layer = -1;
        state = -1;
        if (!EnsureBound())
        {
            return false;
        }

        for (var l = 0; l < _layers.Length; l++)
        {
            var s = _layers[l].Layer.StateIndex(stateName);
            if (s >= 0)
            {
                layer = l;
                state = s;
                return true;
            }
        }

        if (warn)
        {
            if (FirstWarning("state", stateName))
            {
                Warn($"no state named '{stateName}'");
            }
        }

        return false;
    }

    private StateBehaviour CreateBehaviour(AnimatorController c, int layer, int state, int index)
    {
        var spec = c.AllLayers[layer].States[state].Behaviours[index];
        var field = (layer == 0 ? string.Empty : $"layers[{layer - 1}].") + $"states[{state}].behaviours[{index}]";
        var type = AnimationSystem.Of(World).BehaviourTypes.Resolve(spec.Type)
            ?? throw new ContentException(c.DisplayName, field + ".type", $"unknown or ambiguous state behaviour type '{spec.Type}'");
        var behaviour = (StateBehaviour)Activator.CreateInstance(type)!;
        if (spec.Settings is not { ValueKind: JsonValueKind.Object } settings)
        {
            return behaviour;
        }

        // The same members as components: public settable ones and [Tunable] fields, without the underscore.
        var members = ComponentMembers.Of(type);
        foreach (var p in settings.EnumerateObject())
        {
            var memberField = $"{field}.settings.{p.Name}";
            if (!members.TryGet(p.Name, out var member))
            {
                throw new ContentException(c.DisplayName, memberField, $"{type.Name} has no settable member of that name");
            }

            try
            {
                member.Set(behaviour, p.Value.Deserialize(member.Type, World.Content.JsonOptions));
            }
            catch (JsonException e)
            {
                throw new ContentException(c.DisplayName, memberField, ContentStore.CleanJsonMessage(e), e);
            }
        }

        return behaviour;
    }

    private void AttachBehaviour(string stateName, StateBehaviour behaviour)
    {
        if (FindState(stateName, out var layer, out var state))
        {
            _layers[layer].AddBehaviour(state, behaviour);
        }
    }

    private AnimationClip? ResolveClip(AnimationClip? clip)
    {
        if (clip is not null && (_clipOverrides.TryGetValue(clip.Name, out var o) || (_overrides is not null && _overrides.Clips.TryGetValue(clip.Name, out o))))
        {
            return o;
        }

        return clip;
    }

    private void RefreshClips()
    {
        if (!_clipsDirty || _bound is null)
        {
            return;
        }

        _clipsDirty = false;
        foreach (var layer in _layers)
        {
            layer.ResolveClips(_resolveClip);
            _pose.Bind(Transform, layer.Clips, World.Log, ToString());
        }

        if (_skipPoseWhenUnseen)
        {
            _pose.MeasureReach(Transform);
        }

        CopyPoseSummary();
    }

    // The binding's part count and reach, kept here too: a rig left unposed then reads only this object and its
    // layers' clocks in a step.
    private void CopyPoseSummary()
    {
        _poseReach = _pose.Reach;
        _posePartCount = _pose.PartCount;
    }

    private void Set(string name, float value, AnimatorParameterKind kind, AnimatorParameterKind alternative)
    {
        if (!EnsureBound())
        {
            if (FirstWarning("controller", string.Empty))
            {
                Warn("has no controller");
            }

            return;
        }

        var i = _bound!.ParameterIndex(name);
        if (i < 0)
        {
            if (FirstWarning("param", name))
            {
                Warn($"no parameter named '{name}'");
            }

            return;
        }

        var actual = _bound.Parameters[i].Kind;
        if (actual != kind && actual != alternative)
        {
            if (FirstWarning("kind", name))
            {
                Warn($"parameter '{name}' is a {actual}, not a {kind}");
            }

            return;
        }

        Store(i, value);
    }

    /// <summary>
    /// Sets a value and, when its bits changed and a transition's condition reads it, <see cref="ValuesVersion"/>: a
    /// game that sets the same value every frame, or a new speed, leaves the layers' transition checks skipped.
    /// </summary>
    private void Store(int parameter, float value)
    {
        ref var slot = ref Values[parameter];
        if (BitConverter.SingleToInt32Bits(slot) != BitConverter.SingleToInt32Bits(value))
        {
            slot = value;
            var read = _bound!.ConditionParameters;
            if ((uint)parameter >= (uint)read.Length || read[parameter])
            {
                ValuesVersion++;
            }
        }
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
            if (FirstWarning("param", name))
            {
                Warn($"no parameter named '{name}'");
            }

            return 0f;
        }

        var actual = _bound.Parameters[i].Kind;
        return actual == kind || actual == alternative ? Values[i] : 0f;
    }

    private bool FirstWarning(string kind, string name) => _warned.Add((kind, name));

    private void Warn(string message)
    {
        var controller = _bound?.ContentPath ?? _controller?.ContentPath ?? string.Empty;
        World.Log.Warning($"{this} ({(controller.Length > 0 ? controller : "controller")}): {message}");
    }
}
