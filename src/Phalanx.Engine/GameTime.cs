namespace Phalanx.Engine;

/// <summary>
/// Frame time of one world. Scaled values follow <see cref="TimeScale"/>; at scale 0 game-clock waits stop
/// while updates still run. Real time comes from the world's injected clock.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _clock;
    private readonly double _realStart;
    private double _lastReal;
    private float _timeScale = 1f;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _realStart = clock.RealTimeSeconds;
        _lastReal = _realStart;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started (the game clock).</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds of all frames so far.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds of the injected real-time clock since the world started.</summary>
    public double RealTimeSinceStartup => _clock.RealTimeSeconds - _realStart;

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The longest frame the simulation accepts; longer gaps (a debugger, a hitch) are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 10f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite value of at least 0.");
            }

            _timeScale = value;
        }
    }

    public IClock Clock => _clock;

    internal void BeginFrame()
    {
        var now = _clock.RealTimeSeconds;
        var raw = (float)(now - _lastReal);
        _lastReal = now;
        UnscaledDeltaTime = Math.Clamp(raw, 0f, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
