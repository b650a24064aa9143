/*
 * Runs one layer's state machine for one animator, keeping its changing values in a slot of the
 * animator's clock array. Each Tick advances the current state and any state fading out, delivers
 * the clip events passed, updates behaviours, moves the fade on and last looks for a transition to
 * take. Event and behaviour callbacks can re-enter this code and change the state, so entering a
 * state or jumping in time raises a serial number, and a running Tick drops its remaining steps
 * once that number differs from the one it began with. The layer must be prepared beforehand,
 * because states, transitions and parameters are addressed by resolved index.
 */
namespace Phalanx.Engine.Animation;

/// <summary>
/// The running state machine of one layer on one animator: current state and time, a cross-fade in
/// progress, event cursors, the clips after overrides and the state behaviours.
/// </summary>
internal sealed class AnimatorLayerPlayback
{
    /// <summary>More loops than this in one step deliver the events of the last ones only (a runaway speed).</summary>
    private const int MaxLoopsPerStep = 64;

    private readonly Animator _animator;
    private readonly AnimatorLayer _layer;
    /// <summary>
    /// Clip per state index after overrides, sized once from the layer's state list; entries are
    /// null until ResolveClips runs, and stay null for states without a clip.
    /// </summary>
    private readonly AnimationClip?[] _clips;
    /// <summary>
    /// Behaviours per state index; an entry stays null until the first one is added, which lets
    /// enter, exit and update skip such states cheaply.
    /// </summary>
    private readonly List<StateBehaviour>?[] _behaviours;
    private readonly LayerClock[] _clocks;
    private readonly int _index;

    /// <summary>A layer whose clock is <paramref name="clocks"/>[<paramref name="index"/>] (the animator's array of them).</summary>
    public AnimatorLayerPlayback(Animator animator, AnimatorLayer layer, LayerClock[] clocks, int index)
    {
        _animator = animator;
        _layer = layer;
        _clocks = clocks;
        _index = index;
        // -1 is no valid state index: it means no fade in Source and no remembered transition
        // check in CheckedState.
        clocks[index] = new LayerClock { Layer = layer, Source = -1, CheckedState = -1 };
        _clips = new AnimationClip?[layer.States.Count];
        _behaviours = new List<StateBehaviour>?[layer.States.Count];
        // Must follow the clock's creation, since the setter writes into it. The layer's weight is
        // only the starting value; later changes stay with this animator and leave the shared
        // layer alone.
        Weight = layer.Weight;
    }

    public AnimatorLayer Layer => _layer;

    public int Current => C.Current;

    /// <summary>
    /// Normalised and not wrapped: 2.25 is a quarter into the third loop. Event delivery and exit
    /// times rely on the whole part to tell loops apart.
    /// </summary>
    public double Time => C.Time;

    /// <summary>The state being faded out, or -1.</summary>
    public int Source => C.Source;

    public double SourceTime => C.SourceTime;

    public float Weight
    {
        get => C.Weight;
        set => C.Weight = value;
    }

    public IReadOnlyList<AnimationClip?> Clips => _clips;

    public string CurrentName => _layer.States[C.Current].Name;

    public string SourceName => C.Source >= 0 ? _layer.States[C.Source].Name : string.Empty;

    public void AddBehaviour(int state, StateBehaviour behaviour)
    {
        (_behaviours[state] ??= new List<StateBehaviour>()).Add(behaviour);
        // The clock caches the current state's list, which was null if this is the state's first
        // behaviour; without the refresh Tick would not update it.
        if (state == C.Current)
        {
            C.CurrentBehaviours = _behaviours[state];
        }
    }

    public void RemoveBehaviour(StateBehaviour behaviour)
    {
        foreach (var list in _behaviours)
        {
            list?.Remove(behaviour);
        }
    }

    public T? FindBehaviour<T>(int state)
        where T : StateBehaviour => _behaviours[state]?.OfType<T>().FirstOrDefault();

    public AnimationClip? ClipOf(int state) => _clips[state];

    /// <summary>Applies the overrides to each state's clip.</summary>
    public void ResolveClips(Func<AnimationClip?, AnimationClip?> resolve)
    {
        for (var s = 0; s < _clips.Length; s++)
        {
            _clips[s] = resolve(_layer.States[s].Clip);
        }

        // The clock caches both clips, so they must follow the new overrides. Times are left
        // alone, so a clip of another length carries on at the same fraction.
        C.CurrentClip = _clips[C.Current];
        C.SourceClip = C.Source >= 0 ? _clips[C.Source] : null;
    }

    public void Start() => EnterState(_layer.DefaultStateIndex, 0f);

    public AnimatorStateInfo Info(int state, double time) =>
        new(_layer.States[state].Name, (float)time, Length(state), StateSpeed(state), IsLooping(state));

    /// <summary>
    /// Jumps to a state without a fade. If it is already current, only its time moves and no exit
    /// or enter callbacks run.
    /// </summary>
    public void Play(int state, float normalizedTime)
    {
        EndFade();
        if (state != C.Current)
        {
            ExitState(C.Current, C.Time);
            EnterState(state, normalizedTime);
        }

        C.Time = normalizedTime;
        C.EventFrom = normalizedTime;
        // Clears what EnterState set: a jump does not deliver an event lying exactly on the target
        // time.
        C.EventInclusive = false;
        // Makes the next Tick use a zero delta, so the requested time is kept for that step
        // instead of being advanced at once.
        C.Hold = true;
        C.Serial++;
    }

    public void BeginTransition(int to, float duration, float normalizedTime)
    {
        // Only one state can fade out at a time, so an interrupted fade drops its old source, with
        // its exit callbacks, before the current state becomes the new source.
        EndFade();
        if (duration <= 0f)
        {
            ExitState(C.Current, C.Time);
            EnterState(to, normalizedTime);
            return;
        }

        // The outgoing state keeps its time and event cursor, so it goes on playing and firing
        // events during the fade; its exit callbacks wait for EndFade.
        C.Source = C.Current;
        C.SourceClip = C.CurrentClip;
        C.SourceTime = C.Time;
        C.SourceEventFrom = C.EventFrom;
        C.FadeElapsed = 0f;
        C.FadeDuration = duration;
        EnterState(to, normalizedTime);
    }

    public void Tick(float delta)
    {
        if (C.Hold)
        {
            delta = 0f;
            C.Hold = false;
        }

        var serial = C.Serial;
        var previous = C.Time;
        // Seconds become a fraction of the clip: a delta of 0.1 at speed 1 on a 2 second clip adds
        // 0.05. Without a clip the length counts as 1, so time runs in seconds.
        C.Time += delta * (StateSpeed(C.Current) / (C.CurrentClip?.Length ?? 1f));
        if (C.Source >= 0)
        {
            C.SourceTime += delta * StateRate(C.Source);
            FireEvents(C.Source, _clips[C.Source], ref C.SourceEventFrom, C.SourceTime, inclusive: false, serial);
        }

        var inclusive = C.EventInclusive;
        C.EventInclusive = false;
        // An event of the source may have changed the state; the current clip and cursor would
        // then belong to a state this step never advanced.
        if (serial == C.Serial)
        {
            FireEvents(C.Current, C.CurrentClip, ref C.EventFrom, C.Time, inclusive, serial);
        }

        if (serial == C.Serial && (C.Source >= 0 || C.CurrentBehaviours is not null))
        {
            UpdateBehaviours(serial);
        }

        if (serial == C.Serial && C.Source >= 0)
        {
            // The fade counts animator seconds whatever the states' speeds, and the absolute value
            // lets it finish when time runs backwards. With a duration of 0.25 and steps of 0.1 it
            // ends on the third step.
            C.FadeElapsed += MathF.Abs(delta);
            if (C.FadeElapsed >= C.FadeDuration)
            {
                EndFade();
            }
        }

        // Tested last because any callback above, including the exit callbacks of EndFade, may
        // have changed the state or disabled the animator.
        if (serial == C.Serial && _animator.IsActiveAndEnabled)
        {
            CheckTransitions(previous);
        }
    }

    /// <summary>This layer's clock in the animator's array (an element, so writes land there).</summary>
    private ref LayerClock C => ref _clocks[_index];

    private float Length(int state) => _clips[state]?.Length ?? 1f;

    /// <summary>
    /// The state's own setting wins over the clip's; with neither, the state loops.
    /// </summary>
    private bool IsLooping(int state) => _layer.States[state].Loop ?? _clips[state]?.Loop ?? true;

    private float StateSpeed(int state)
    {
        var s = _layer.States[state];
        // The parameter scales the state's speed rather than replacing it: speed 2 with a
        // parameter of 0.5 plays at 1, and a negative product plays backwards.
        return s.SpeedParameterIndex >= 0 ? s.Speed * _animator.Values[s.SpeedParameterIndex] : s.Speed;
    }

    /// <summary>Normalised time per second of animator time.</summary>
    private float StateRate(int state) => StateSpeed(state) / Length(state);

    private void EnterState(int state, float normalizedTime)
    {
        C.Current = state;
        C.CurrentClip = _clips[state];
        C.CurrentBehaviours = _behaviours[state];
        C.Time = normalizedTime;
        C.EventFrom = normalizedTime;
        // Lets the first step deliver an event lying exactly on the entry time, such as one at 0
        // when entering at 0, which the range test otherwise leaves out.
        C.EventInclusive = true;
        // Raised before the enter callbacks, so a callback that changes the state again raises it
        // further.
        C.Serial++;
        var list = _behaviours[state];
        if (list is null)
        {
            return;
        }

        var info = Info(state, normalizedTime);
        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnStateEnter(_animator, info);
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
            list[i].OnStateExit(_animator, info);
        }
    }

    private void UpdateBehaviours(int serial)
    {
        if (C.Source >= 0 && _behaviours[C.Source] is { } sourceList)
        {
            var info = Info(C.Source, C.SourceTime);
            // The serial is tested before each call, so behaviours stop being updated as soon as
            // one of them changes the state.
            for (var i = 0; i < sourceList.Count && serial == C.Serial; i++)
            {
                sourceList[i].OnStateUpdate(_animator, info);
            }
        }

        if (C.CurrentBehaviours is { } list)
        {
            var info = Info(C.Current, C.Time);
            for (var i = 0; i < list.Count && serial == C.Serial; i++)
            {
                list[i].OnStateUpdate(_animator, info);
            }
        }
    }

    private void EndFade()
    {
        if (C.Source < 0)
        {
            return;
        }

        var source = C.Source;
        // Cleared before the exit callbacks, so one that starts another state finds no fade to end
        // and the source is not exited twice.
        C.Source = -1;
        C.SourceClip = null;
        ExitState(source, C.SourceTime);
    }

    private void CheckTransitions(double previous)
    {
        var version = _animator.ValuesVersion;
        var fading = C.Source >= 0;
        // A check that found nothing would find nothing again while state, condition values,
        // fading and layer preparation are the same. Exit times depend on the moving clock, so
        // states with one are checked on each step. Fading counts because a check made during a
        // fade skips the state's own transitions.
        if (C.CheckedState == C.Current && C.CheckedVersion == version && C.CheckedFading == fading &&
            C.CheckedRevision == _layer.Revision && !_layer.ExitTimeChecked[C.Current])
        {
            return;
        }

        if (TakeTransition(previous))
        {
            C.CheckedState = -1;
            return;
        }

        C.CheckedState = C.Current;
        C.CheckedFading = fading;
        C.CheckedVersion = version;
        C.CheckedRevision = _layer.Revision;
    }

    /// <summary>Takes the first transition whose conditions hold; false when none does.</summary>
    private bool TakeTransition(double previous)
    {
        var any = _layer.AnyTransitions;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if ((t.CanTransitionToSelf || t.ToIndex != C.Current) && CanTake(t, previous))
            {
                Take(t);
                return true;
            }
        }

        // A cross-fade in progress is only interrupted by any-state transitions.
        if (C.Source >= 0)
        {
            return false;
        }

        var own = _layer.TransitionsFrom[C.Current];
        for (var i = 0; i < own.Length; i++)
        {
            if (CanTake(own[i], previous))
            {
                Take(own[i]);
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// All conditions must hold, and then the exit time if there is one; an empty condition list
    /// leaves the exit time to decide. Values are floats for every parameter kind: a bool is set
    /// when not 0, and int comparisons truncate both sides, so a threshold of 2.9 equals 2.
    /// </summary>
    private bool CanTake(AnimatorTransition t, double previous)
    {
        var values = _animator.Values;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var cond = conditions[i];
            var v = values[cond.ParameterIndex];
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

        return !t.HasExitTime || ExitTimeReached(t.ExitTime, previous, C.Time, IsLooping(C.Current));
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
        // Finds the last loop whose exit point is not past the later time. For exit time 0.75, a
        // step from 1.7 to 1.8 gives k = 1 and 1.75 > 1.7, so it is met; the next step, from 1.8,
        // fails. A negative k means the first exit point is still ahead.
        var k = Math.Floor(hi - exitTime);
        return k >= 0 && exitTime + k > lo;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // Done only for the transition taken, so failed checks use up no trigger, and before
            // BeginTransition, so a trigger set by its callbacks is not consumed here.
            _animator.ConsumeTrigger(conditions[i].ParameterIndex);
        }

        BeginTransition(t.ToIndex, t.Duration, 0f);
    }

    private void FireEvents(int state, AnimationClip? clip, ref double from, double to, bool inclusive, int serial)
    {
        var start = from;
        // The cursor moves before anything is delivered, so a callback that re-enters sees these
        // events as passed, and also on the early returns, so the span is not replayed later.
        from = to;
        if (clip is null || clip.Events.Count == 0 || (start == to && !inclusive))
        {
            return;
        }

        var events = clip.GetSortedEvents();
        if (!IsLooping(state))
        {
            // A state that does not loop has one pass over 0 to 1. A step from 0.9 to 1.3 becomes
            // 0.9 to 1 and delivers an event at 1; the next has both ends at 1 and delivers
            // nothing.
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
            // Keeps the loops nearest the end: going from 0 to 100.5 starts at loop 36 instead of
            // 0.
            k0 = forward ? k1 - MaxLoopsPerStep : k1 + MaxLoopsPerStep;
        }

        // Visits each loop touched, in playing order. From 0.9 to 1.2, loop 0 yields an event at
        // 0.95 and loop 1 yields one at 0.1, as time 1.1.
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
            // The start is left out and the end included, in either direction, so an event on the
            // border of two steps fires once. Backwards, the events are also walked in reverse.
            var inRange = forward
                ? (t > from || (inclusive && t == from)) && t <= to
                : (t < from || (inclusive && t == from)) && t >= to;
            if (!inRange)
            {
                continue;
            }

            _animator.Deliver(new AnimationEventInfo(_animator, e.Function, e.String, e.Float, e.Int, _layer.States[state].Name, clip.Name, (float)t));
            // The callback may have changed the state or disabled the animator; false then also
            // stops the caller's remaining loops.
            if (serial != C.Serial || !_animator.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }
}
