using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>Key times and vector values of one channel of a track, sampled linearly or smoothly.</summary>
internal sealed class AnimationChannel
{
    private readonly float[] _times;
    private readonly Vector3[] _values;

    private AnimationChannel(float[] times, Vector3[] values)
    {
        _times = times;
        _values = values;
    }

    public int KeyCount => _times.Length;

    public Vector3 FirstValue => _values[0];

    /// <summary>The longest key value: Catmull-Rom can overshoot the keys, so callers bounding reach add a margin.</summary>
    public float MaxKeyLength
    {
        get
        {
            var max = 0f;
            foreach (var v in _values)
            {
                max = MathF.Max(max, v.Length());
            }

            return max;
        }
    }

    public static AnimationChannel? From(List<AnimationKey> keys, Func<AnimationKey, Vector3?> select)
    {
        var times = new List<float>();
        var values = new List<Vector3>();
        foreach (var k in keys)
        {
            if (select(k) is { } v)
            {
                times.Add(k.Time);
                values.Add(v);
            }
        }

        return times.Count == 0 ? null : new AnimationChannel(times.ToArray(), values.ToArray());
    }

    /// <summary>
    /// The value at <paramref name="time"/> seconds. Smooth sampling is Catmull-Rom; on a looping clip the
    /// neighbours wrap around <paramref name="length"/> (the first and last keys are expected to match).
    /// </summary>
    public Vector3 Sample(float time, float length, bool smooth, bool loop)
    {
        var n = _times.Length;
        if (n == 1 || time <= _times[0])
        {
            return _values[0];
        }

        if (time >= _times[n - 1])
        {
            return _values[n - 1];
        }

        // Clips have a handful of keys: a forward scan finds the segment sooner than a binary search. A key
        // exactly at the time (with repeated times, whichever one the binary search picks) holds its value.
        var hi = 1;
        while (_times[hi] < time)
        {
            hi++;
        }

        if (_times[hi] == time)
        {
            return _values[Array.BinarySearch(_times, time)];
        }

        var lo = hi - 1;
        var dt = _times[hi] - _times[lo];
        if (dt <= 0f)
        {
            return _values[hi];
        }

        var s = (time - _times[lo]) / dt;
        var p1 = _values[lo];
        var p2 = _values[hi];
        if (!smooth)
        {
            return Vector3.Lerp(p1, p2, s);
        }

        // Tangents from the neighbouring keys, scaled to this segment's duration.
        Vector3 m1, m2;
        if (lo > 0)
        {
            m1 = (p2 - _values[lo - 1]) / (_times[hi] - _times[lo - 1]) * dt;
        }
        else if (loop && n > 2)
        {
            var prevTime = _times[n - 2] - length;
            m1 = (p2 - _values[n - 2]) / (_times[hi] - prevTime) * dt;
        }
        else
        {
            m1 = Vector3.Zero;
        }

        if (hi < n - 1)
        {
            m2 = (_values[hi + 1] - p1) / (_times[hi + 1] - _times[lo]) * dt;
        }
        else if (loop && n > 2)
        {
            var nextTime = _times[1] + length;
            m2 = (_values[1] - p1) / (nextTime - _times[lo]) * dt;
        }
        else
        {
            m2 = Vector3.Zero;
        }

        var s2 = s * s;
        var s3 = s2 * s;
        return ((2f * s3) - (3f * s2) + 1f) * p1 + (s3 - (2f * s2) + s) * m1 + ((-2f * s3) + (3f * s2)) * p2 + (s3 - s2) * m2;
    }
}
