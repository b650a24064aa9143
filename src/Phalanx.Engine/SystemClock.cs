/*
 * Counts real time from each instance's own construction, so readings from two instances are not
 * comparable.
 */
using System.Diagnostics;

namespace Phalanx.Engine;

/// <summary>The machine's monotonic timer and wall clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// The cast to double keeps fractions of a second.
    /// </summary>
    public double RealTimeSeconds => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;
}
