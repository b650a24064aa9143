/*
 * Derives real, universal and local time from one count of seconds that only Advance raises.
 */
namespace Phalanx.Engine;

/// <summary>A clock that only moves when told to; used by the headless host and by tests.</summary>
public sealed class ManualClock : IClock
{
    private double _seconds;

    public ManualClock(DateTime? utcStart = null, TimeSpan? localOffset = null)
    {
        // SpecifyKind relabels without converting, so a local utcStart keeps its digits and merely
        // becomes UTC.
        StartUtc = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime StartUtc { get; }

    public TimeSpan LocalOffset { get; set; }

    public double RealTimeSeconds => _seconds;

    public DateTime UtcNow => StartUtc.AddSeconds(_seconds);

    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        // NaN compares false with everything, so it needs its own test; zero is accepted and
        // leaves the time unchanged.
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go backwards.");
        }

        _seconds += seconds;
    }
}
