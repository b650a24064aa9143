namespace Phalanx.Tests;

/// <summary>
/// Zero-allocation checks read the bytes the test thread allocates while the measured code runs. One window
/// alone is not a fair reading: a list or buffer that first reaches its high-water mark inside it (or the
/// runtime growing something of its own) is a one-off that falls in a different window on another machine.
/// So a check runs its window a few times and takes the fewest bytes: a steady per-frame or per-call cost
/// shows in every window, a one-off in one at most.
/// </summary>
internal static class AllocationProbe
{
    /// <summary>Bytes the current thread allocates while <paramref name="measured"/> runs once.</summary>
    public static long BytesOf(Action measured)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        measured();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Runs <paramref name="measureOneWindow"/> <paramref name="windows"/> times (given the window's index, for
    /// windows that go on where the last stopped) and returns the fewest bytes any one window allocated.
    /// </summary>
    public static long FewestBytes(int windows, Action<int> measureOneWindow)
    {
        var fewest = long.MaxValue;
        for (var window = 0; window < windows; window++)
        {
            fewest = Math.Min(fewest, BytesOf(() => measureOneWindow(window)));
        }

        return fewest;
    }

    /// <summary>The same, for a window that needs not know which one it is.</summary>
    public static long FewestBytes(int windows, Action measureOneWindow) => FewestBytes(windows, _ => measureOneWindow());

    /// <summary>
    /// For windows that set something up, or check what they did, around the part that is measured: runs
    /// <paramref name="oneWindow"/> <paramref name="windows"/> times and returns the fewest bytes it reported,
    /// each window reporting what its measured part allocated (read with <see cref="BytesOf"/>).
    /// </summary>
    public static long Fewest(int windows, Func<int, long> oneWindow)
    {
        var fewest = long.MaxValue;
        for (var window = 0; window < windows; window++)
        {
            fewest = Math.Min(fewest, oneWindow(window));
        }

        return fewest;
    }
}
