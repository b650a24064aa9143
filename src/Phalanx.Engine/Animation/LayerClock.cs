namespace Phalanx.Engine.Animation;

/// <summary>
/// What one layer of one animator changes from frame to frame: its state and time, the cross-fade, the event
/// cursors and the last transition check. An animator keeps its layers' clocks side by side in one array, so a
/// frame that only moves the time on (<see cref="AdvanceQuietly"/>) reads one array instead of the layer objects.
/// </summary>
internal struct LayerClock
{
    public AnimatorLayer Layer;

    public int Current;

    public double Time;

    /// <summary>The state being faded out, or -1.</summary>
    public int Source;

    public double SourceTime;

    /// <summary>The faded-out state's clip while <see cref="Source"/> is a state.</summary>
    public AnimationClip? SourceClip;

    /// <summary>How much this layer's pose covers the layers below (the base layer's is 1).</summary>
    public float Weight;

    public double EventFrom;

    public bool EventInclusive;

    public double SourceEventFrom;

    public float FadeElapsed;

    public float FadeDuration;

    /// <summary>The next step shows the time as it is (after a jump) instead of advancing it.</summary>
    public bool Hold;

    /// <summary>Counts state changes, so a step notices one made by a callback.</summary>
    public int Serial;

    // The current state's clip and behaviours, as the layer's per-state arrays hold them.
    public AnimationClip? CurrentClip;

    public List<StateBehaviour>? CurrentBehaviours;

    // What the last transition check that took nothing saw: while the parameters, the state, whether it fades and
    // the layer's transitions are the same, and no transition checked has an exit time, it would find nothing again.
    public int CheckedState;

    public bool CheckedFading;

    public int CheckedVersion;

    public int CheckedRevision;

    /// <summary>
    /// A step that can only move the time on: no jump to show, no cross-fade, no behaviours, no events in the clip,
    /// and the last transition check still stands. Does what the full step would and returns true; otherwise
    /// changes nothing and returns false.
    /// </summary>
    public static bool AdvanceQuietly(ref LayerClock c, float delta, float[] values, int valuesVersion)
    {
        var layer = c.Layer;
        var clip = c.CurrentClip;
        if (c.Hold || c.Source >= 0 || c.CurrentBehaviours is not null || (clip is not null && clip.Events.Count != 0) ||
            c.CheckedState != c.Current || c.CheckedVersion != valuesVersion || c.CheckedFading ||
            c.CheckedRevision != layer.Revision || layer.ExitTimeChecked[c.Current])
        {
            return false;
        }

        var s = layer.States[c.Current];
        var speed = s.SpeedParameterIndex >= 0 ? s.Speed * values[s.SpeedParameterIndex] : s.Speed;
        c.Time += delta * (speed / (clip?.Length ?? 1f));
        c.EventFrom = c.Time;
        c.EventInclusive = false;
        return true;
    }

    /// <summary>Lays this layer's pose over the pose built by the layers below.</summary>
    public static void Pose(ref LayerClock c, PoseBinding pose)
    {
        // A state without a clip, not fading, shows the layers below unchanged (an upper layer at rest).
        var clip = c.CurrentClip;
        if (clip is null && c.Source < 0)
        {
            return;
        }

        var layer = c.Layer;
        pose.Sample(clip, c.Time, IsLooping(layer, c.Current, clip), intoB: true);
        var fade = 1f;
        if (c.Source >= 0)
        {
            pose.Sample(c.SourceClip, c.SourceTime, IsLooping(layer, c.Source, c.SourceClip), intoB: false);
            fade = c.FadeDuration > 0f ? Math.Clamp(c.FadeElapsed / c.FadeDuration, 0f, 1f) : 1f;
        }

        pose.Combine(fade, c.Weight);
    }

    /// <summary>Whether a state of <paramref name="layer"/> playing <paramref name="clip"/> loops (the state's flag, else the clip's).</summary>
    public static bool IsLooping(AnimatorLayer layer, int state, AnimationClip? clip) => layer.States[state].Loop ?? clip?.Loop ?? true;
}
