namespace Phalanx.Engine;

/// <summary>
/// The only way engine and game code learn the real time. Hosts pass a system clock; tests pass a
/// <see cref="ManualClock"/> so that real-time waits and date arithmetic are driven by the test.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; only differences matter.</summary>
    double RealTimeSeconds { get; }

    /// <summary>The current universal time.</summary>
    DateTime UtcNow { get; }

    /// <summary>The current local time (the zone of the clock).</summary>
    DateTime LocalNow { get; }
}
