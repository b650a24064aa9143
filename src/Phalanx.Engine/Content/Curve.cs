namespace Phalanx.Engine.Content;

/// <summary>
/// A keyframed float curve evaluated with cubic Hermite segments; before the first key and after the last
/// it holds the end values. In content: <c>{ "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] }</c>.
/// </summary>
public sealed class Curve : IContentValidation
{
    private float[]? _times;
    private float[]? _values;
    private float[]? _in;
    private float[]? _out;

    public Curve()
    {
    }

    public Curve(params (float Time, float Value)[] keys)
    {
        foreach (var (time, value) in keys)
        {
            Keys.Add(new CurveKey { Time = time, Value = value });
        }
    }

    public List<CurveKey> Keys { get; set; } = new();

    /// <summary>A curve that is 1 everywhere.</summary>
    public static Curve One() => new((0f, 1f));

    /// <summary>Call after changing <see cref="Keys"/> once the curve has been evaluated.</summary>
    public void Invalidate() => _times = null;

    /// <summary>Builds the tables the first <see cref="Evaluate"/> would build, so that one allocates nothing.</summary>
    public void Prepare()
    {
        if (_times is null)
        {
            Build();
        }
    }

    public float Evaluate(float time)
    {
        Prepare();
        var times = _times!;
        var values = _values!;
        var n = times.Length;
        if (n == 0)
        {
            return 0f;
        }

        if (time <= times[0] || n == 1)
        {
            return values[0];
        }

        if (time >= times[n - 1])
        {
            return values[n - 1];
        }

        var hi = Array.BinarySearch(times, time);
        if (hi >= 0)
        {
            return values[hi];
        }

        hi = ~hi;
        var lo = hi - 1;
        var dt = times[hi] - times[lo];
        if (dt <= 0f)
        {
            return values[hi];
        }

        var s = (time - times[lo]) / dt;
        return Hermite(values[lo], _out![lo] * dt, values[hi], _in![hi] * dt, s);
    }

    public void Validate(ContentValidation validation)
    {
        for (var i = 1; i < Keys.Count; i++)
        {
            validation.Require(Keys[i].Time >= Keys[i - 1].Time, $"keys[{i}].time", "keys must be in time order");
        }
    }

    internal static float Hermite(float p0, float m0, float p1, float m1, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * p0 + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * p1 + (s3 - s2) * m1;
    }

    private void Build()
    {
        var n = Keys.Count;
        var times = new float[n];
        var values = new float[n];
        var ins = new float[n];
        var outs = new float[n];
        for (var i = 0; i < n; i++)
        {
            times[i] = Keys[i].Time;
            values[i] = Keys[i].Value;
        }

        for (var i = 0; i < n; i++)
        {
            var left = i > 0 ? Slope(times, values, i - 1, i) : 0f;
            var right = i < n - 1 ? Slope(times, values, i, i + 1) : 0f;
            ins[i] = Keys[i].InTangent ?? (i > 0 ? left : right);
            outs[i] = Keys[i].OutTangent ?? (i < n - 1 ? right : left);
        }

        _values = values;
        _in = ins;
        _out = outs;
        _times = times;
    }

    private static float Slope(float[] times, float[] values, int a, int b)
    {
        var dt = times[b] - times[a];
        return dt > 0f ? (values[b] - values[a]) / dt : 0f;
    }
}
