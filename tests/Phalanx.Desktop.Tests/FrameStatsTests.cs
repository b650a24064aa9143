/*
 * Checks the benchmark summary: frame times go into a buffer of fixed capacity, and Format turns
 * them into one line of means, a percentile and per-frame costs. Byte and processor totals are set
 * on the stats afterwards and divided by the number of frames. One test reads the real processor
 * clocks instead.
 */
namespace Phalanx.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void The_line_has_the_benchmark_fields_in_order()
    {
        var stats = new FrameStats(4);
        // The mean is 60 / 4 = 15 ms, which gives 1000 / 15 = 66.7 fps. With four frames the 99th
        // percentile falls on the fourth, the slowest at 30 ms.
        foreach (var ms in new[] { 10.0, 10.0, 10.0, 30.0 })
        {
            stats.Add(ms);
        }

        stats.AllocatedBytes = 0;
        Assert.Equal("frames=4 mean_ms=15.000 p99_ms=30.000 fps=66.7 alloc_bytes_per_frame=0", stats.Format());
    }

    [Fact]
    public void P99_is_the_nearest_rank_and_allocation_is_per_frame()
    {
        var stats = new FrameStats(200);
        // Rank 0.99 * 200 = 198 picks the value 198, since the times run from 1 to 200. The 300
        // bytes over 200 frames give 1.5.
        for (var i = 1; i <= 200; i++)
        {
            stats.Add(i);
        }

        stats.AllocatedBytes = 300;
        Assert.Equal(198, stats.Percentile99);
        Assert.EndsWith("alloc_bytes_per_frame=1.5", stats.Format());
    }

    [Fact]
    public void Processor_times_follow_as_milliseconds_per_frame_when_measured()
    {
        var stats = new FrameStats(4);
        for (var i = 0; i < 4; i++)
        {
            stats.Add(10);
        }

        // Over 4 frames, 100 ms become 25 and 30 ms become 7.5. The two fields appear only once
        // the times are set, as the first test's line ends without them.
        stats.ProcessTime = TimeSpan.FromMilliseconds(100);
        stats.MainThreadTime = TimeSpan.FromMilliseconds(30);
        Assert.EndsWith("alloc_bytes_per_frame=0 cpu_ms_per_frame=25.000 main_cpu_ms_per_frame=7.500", stats.Format());
    }

    [Fact]
    public void The_calling_threads_processor_time_grows_with_its_work_and_stays_within_the_processs()
    {
        // The process's reading encloses the thread's (read first, and last), and the kernel splits both into user
        // and system time from scheduler ticks, so the two may disagree by about a tick (up to 10 ms) on a busy machine.
        var process = ProcessorTime.Process;
        var thread = ProcessorTime.CurrentThread;
        var sum = 0.0;
        // The loop keeps the thread busy long enough for the clocks to move, and the check on the
        // sum below keeps its work in use.
        for (var i = 0; i < 20_000_000; i++)
        {
            sum += Math.Sqrt(i);
        }

        Assert.True(sum > 0);
        var threadAfter = ProcessorTime.CurrentThread;
        var processSpent = ProcessorTime.Process - process;
        Assert.True(processSpent > TimeSpan.Zero);
        // The thread's time can be null, in which case only the process reading is tested.
        if (thread is { } before && threadAfter is { } after)
        {
            Assert.True(after > before);
            Assert.True(after - before <= processSpent + TimeSpan.FromMilliseconds(10), $"thread {(after - before).TotalMilliseconds} ms, process {processSpent.TotalMilliseconds} ms");
        }
    }

    [Fact]
    public void Frames_beyond_the_capacity_are_not_counted()
    {
        var stats = new FrameStats(2);
        stats.Add(1);
        stats.Add(2);
        // This value must be dropped: the mean of 1 and 2 is 1.5, and counting 100 would raise it
        // to about 34.3.
        stats.Add(100);
        Assert.True(stats.IsFull);
        Assert.Equal(1.5, stats.Mean);
    }
}
