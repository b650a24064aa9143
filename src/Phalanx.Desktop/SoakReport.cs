using System.Diagnostics;
using System.Globalization;

namespace Phalanx.Desktop;

/// <summary>
/// Every <see cref="Interval"/> finished autoplay levels, one line with the process's resident memory, the
/// memory the garbage collector holds committed, the managed heap after a full collection and the levels per
/// minute since the start, so a long run shows whether memory stays flat, how much of the resident memory is
/// the collector's, and how fast it plays.
/// </summary>
internal sealed class SoakReport
{
    public const int Interval = 50;

    private readonly Action<string> _output;
    private readonly long _start = Stopwatch.GetTimestamp();

    public SoakReport(Action<string> output) => _output = output;

    public void OnLevelFinished(int finished)
    {
        if (finished % Interval != 0)
        {
            return;
        }

        // A full collection first, so the heap figure is what is still reachable, not garbage not yet swept.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var minutes = Stopwatch.GetElapsedTime(_start).TotalMinutes;
        _output(Format(finished, ResidentBytes(), GC.GetGCMemoryInfo().TotalCommittedBytes, GC.GetTotalMemory(false), minutes));
    }

    internal static string Format(int finished, long residentBytes, long committedBytes, long heapBytes, double minutes) =>
        string.Create(CultureInfo.InvariantCulture, $"soak: level {finished} rss_mib={residentBytes / 1048576.0:0.0} gc_committed_mib={committedBytes / 1048576.0:0.0} heap_mib={heapBytes / 1048576.0:0.0} levels_per_min={(minutes > 0 ? finished / minutes : 0):0.0}");

    private static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
