using System.Diagnostics;
using Phalanx.Engine;

namespace Phalanx.Desktop;

/// <summary>Runs the world without a window or renderer on the system clock, paced to the frame rate.</summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, World world)
    {
        var frameSeconds = 1.0 / RaylibHost.TargetFps;
        var stats = options.BenchFrames is { } n ? new FrameStats(n) : null;
        var total = stats is null ? options.Frames : RaylibHost.WarmUpFrames + stats.Capacity;
        var frame = 0;
        long allocStart = 0;
        var last = Stopwatch.GetTimestamp();
        var log = options.FrameLogPath is null ? null : new FrameLog();
        using var phases = log is null ? null : new FramePhases();

        // On a manual clock (autoplay) every frame is exactly one frame long and runs as fast as it can.
        var manual = world.Time.Clock as ManualClock;
        var driver = world.GetService<Replays.IFrameDriver>();
        while (!world.QuitRequested && (total is null || frame < total))
        {
            var start = Stopwatch.GetTimestamp();
            if (driver is not null)
            {
                driver.BeforeStep(world);
            }
            else
            {
                manual?.Advance(frameSeconds);
            }
            world.Step();
            frame++;
            log?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, world.ObjectCount, phases!.Current);
            if (stats is not null)
            {
                var now = Stopwatch.GetTimestamp();
                if (frame == RaylibHost.WarmUpFrames)
                {
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                }
                else if (frame > RaylibHost.WarmUpFrames)
                {
                    stats.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                }

                last = now;
                continue;
            }

            if (manual is not null)
            {
                continue;
            }

            // Without a benchmark, keep to the frame rate instead of spinning a core.
            var spare = frameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (spare > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(spare));
            }
        }

        if (stats is not null)
        {
            stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            Console.WriteLine(stats.Format());
        }

        log?.Write(options.FrameLogPath!);
        return 0;
    }
}
