using System.Text.Json.Serialization;

namespace Phalanx.Game.Core.Curves;

/// <summary>
/// A keyframed curve, as designers author "a curve over [0, 1]": between two keys the value follows a
/// cubic Hermite segment shaped by the out-slope of the first and the in-slope of the second key.
/// Content files write it as <c>{ "keys": [ { "time", "value", "inTangent", "outTangent" } ],
/// "preWrapMode", "postWrapMode" }</c> or, briefly, as <c>[[time, value], [time, value, in, out]]</c>.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(IEnumerable<CurveKey> keys, CurveWrapMode preWrapMode = CurveWrapMode.Clamp, CurveWrapMode postWrapMode = CurveWrapMode.Clamp)
    {
        _keys = keys.ToArray();
        for (var i = 0; i < _keys.Length; i++)
        {
            if (!float.IsFinite(_keys[i].Time) || float.IsNaN(_keys[i].Value) || float.IsNaN(_keys[i].InTangent) || float.IsNaN(_keys[i].OutTangent))
            {
                throw new ArgumentException($"Key {i} has a time that is not finite or a value or slope that is not a number.", nameof(keys));
            }

            if (i > 0 && !(_keys[i].Time > _keys[i - 1].Time))
            {
                throw new ArgumentException($"Key {i} (time {_keys[i].Time}) must come after key {i - 1} (time {_keys[i - 1].Time}).", nameof(keys));
            }
        }

        PreWrapMode = preWrapMode;
        PostWrapMode = postWrapMode;
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    public CurveWrapMode PreWrapMode { get; }

    public CurveWrapMode PostWrapMode { get; }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = (v1 - v0) / (t1 - t0);
        return new Curve([new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope)]);
    }

    public static Curve Constant(float value) => new([new CurveKey(0f, value), new CurveKey(1f, value)]);

    /// <summary>Starts and ends flat: the usual ease in and out from (t0, v0) to (t1, v1).</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new([new CurveKey(t0, v0), new CurveKey(t1, v1)]);

    /// <summary>The value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (keys.Length == 1 || float.IsNaN(t))
        {
            return keys[0].Value;
        }

        var first = keys[0].Time;
        var last = keys[^1].Time;
        if (t < first)
        {
            t = Wrap(t, first, last, PreWrapMode);
        }
        else if (t > last)
        {
            t = Wrap(t, first, last, PostWrapMode);
        }

        // Binary search for the segment holding t.
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Segment(keys[lo], keys[hi], t);
    }

    private static float Wrap(float t, float first, float last, CurveWrapMode mode)
    {
        var length = last - first;
        switch (mode)
        {
            case CurveWrapMode.Loop:
                var loop = (t - first) % length;
                return first + (loop < 0 ? loop + length : loop);
            case CurveWrapMode.PingPong:
                var span = 2f * length;
                var p = (t - first) % span;
                p = p < 0 ? p + span : p;
                return first + (p <= length ? p : span - p);
            default:
                return Math.Clamp(t, first, last);
        }
    }

    private static float Segment(CurveKey a, CurveKey b, float t)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return t >= b.Time ? b.Value : a.Value;
        }

        var dt = b.Time - a.Time;
        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * a.OutTangent * dt + h01 * b.Value + h11 * b.InTangent * dt;
    }
}
