using System.Globalization;

namespace Phalanx.Desktop;

/// <summary>Frame times and managed allocation over a measured run of frames, printed as one line.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private int _count;

    public FrameStats(int frames) => _milliseconds = new double[frames];

    public int Capacity => _milliseconds.Length;

    public int Count => _count;

    public bool IsFull => _count == _milliseconds.Length;

    public long AllocatedBytes { get; set; }

    /// <summary>Processor time of the whole process over the measured frames, when measured.</summary>
    public TimeSpan? ProcessTime { get; set; }

    /// <summary>Processor time of the thread that ran the frames, when the platform tells it.</summary>
    public TimeSpan? MainThreadTime { get; set; }

    /// <summary>Processor time of the thread that stepped the world, when it is not the main thread.</summary>
    public TimeSpan? StepThreadTime { get; set; }

    public void Add(double milliseconds)
    {
        if (_count < _milliseconds.Length)
        {
            _milliseconds[_count++] = milliseconds;
        }
    }

    public double Mean
    {
        get
        {
            var sum = 0.0;
            for (var i = 0; i < _count; i++)
            {
                sum += _milliseconds[i];
            }

            return _count == 0 ? 0 : sum / _count;
        }
    }

    /// <summary>The frame time that 99 % of frames stay at or under (nearest rank).</summary>
    public double Percentile99
    {
        get
        {
            if (_count == 0)
            {
                return 0;
            }

            var sorted = _milliseconds.AsSpan(0, _count).ToArray();
            Array.Sort(sorted);
            var rank = (int)Math.Ceiling(0.99 * sorted.Length);
            return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        }
    }

    public string Format()
    {
        var mean = Mean;
        var fps = mean > 0 ? 1000.0 / mean : 0;
        var alloc = _count == 0 ? 0 : AllocatedBytes / (double)_count;
        var line = string.Create(CultureInfo.InvariantCulture, $"frames={_count} mean_ms={mean:F3} p99_ms={Percentile99:F3} fps={fps:F1} alloc_bytes_per_frame={alloc:0.##}");
        if (_count > 0 && ProcessTime is { } process)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" cpu_ms_per_frame={process.TotalMilliseconds / _count:F3}");
        }

        if (_count > 0 && MainThreadTime is { } main)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" main_cpu_ms_per_frame={main.TotalMilliseconds / _count:F3}");
        }

        if (_count > 0 && StepThreadTime is { } step)
        {
            line += string.Create(CultureInfo.InvariantCulture, $" step_cpu_ms_per_frame={step.TotalMilliseconds / _count:F3}");
        }

        return line;
    }
}
