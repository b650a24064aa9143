using System.Diagnostics;
using BenchmarkDotNet.Running;

namespace Phalanx.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--fight-frames")
        {
            RunFight(args);
            return;
        }

        if (args.Length > 0 && args[0] is "--reference-cubes" or "--reference-units")
        {
            ReferenceUnits.Run(args, cubesOnly: args[0] == "--reference-cubes");
            return;
        }

        if (args.Length > 0 && args[0] == "--instantiate")
        {
            RunInstantiate(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// Cost of building one instance of each named template with the shipped content (destroyed again at the
    /// end of each frame): <c>--instantiate COUNT TEMPLATE...</c>. Prints microseconds and bytes per instance.
    /// </summary>
    private static void RunInstantiate(string[] args)
    {
        var count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        using var host = new Phalanx.Engine.Hosting.HeadlessHost(new Phalanx.Engine.WorldOptions
        {
            Seed = 1,
            ContentRoot = Phalanx.Engine.Content.ContentStore.FindDefaultRoot(),
            ComponentAssemblies = [typeof(Phalanx.Game.Enemies.EnemyBase).Assembly],
        });
        var world = host.World;
        Phalanx.Game.Enemies.EnemyLayers.Define(world);
        foreach (var path in args.Skip(2))
        {
            var template = world.Content.LoadTemplate(path);
            for (var round = 0; round < 2; round++)
            {
                var elapsed = TimeSpan.Zero;
                var allocated = 0L;
                for (var i = 0; i < count; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    var obj = world.Instantiate(template);
                    elapsed += Stopwatch.GetElapsedTime(start);
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    world.Destroy(obj);
                    if (i % 50 == 49)
                    {
                        host.Step();
                    }
                }

                host.Step();
                if (round == 1)
                {
                    Console.WriteLine($"{path}: {elapsed.TotalMicroseconds / count:F1} us and {allocated / count} bytes per instance");
                }
            }
        }
    }

    /// <summary>
    /// Plain frame timer for profiling the whole fight outside the benchmark harness:
    /// <c>--fight-frames FRAMES [SOLDIERS] [ENEMIES] [perks] [camera]</c> (perk objects in the fight; a camera framing
    /// the squad as a level's does, so animation poses what it would see). Prints the median, mean and worst frame.
    /// </summary>
    private static void RunFight(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var fight = new SimulationBenchmarks
        {
            Soldiers = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100,
            Enemies = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 500,
        };
        fight.Setup();
        if (args.Skip(4).Contains("perks"))
        {
            PerkBenchmarks.AddPerks(fight.World);
        }

        if (args.Skip(4).Contains("camera"))
        {
            fight.AddLevelCamera();
        }

        fight.Describe();
        var times = new double[frames];

        // Frames that allocated at all, and the bytes of the second half: one-off growth (a pool building one
        // more effect, a list reaching a new high-water mark) shows apart from a steady per-frame cost.
        var allocatingFrames = 0;
        var secondHalf = 0L;
        var builtBefore = fight.PoolBuilt;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var animationBefore = fight.AnimationTime;
        for (var i = 0; i < frames; i++)
        {
            var frameAllocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            fight.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameAllocated;
            allocatingFrames += frameAllocated > 0 ? 1 : 0;
            secondHalf += i >= frames / 2 ? frameAllocated : 0;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var animation = (fight.AnimationTime - animationBefore).TotalMilliseconds / frames;

        // Processor time of the whole process (collector threads included) is less disturbed by a busy machine.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        Console.WriteLine($"// pooled objects built: {builtBefore} before the frames, {fight.PoolBuilt - builtBefore} during them");
        Console.WriteLine($"// after the frames: {fight.Outcome()}");
        Console.WriteLine($"// last frame's animation: {fight.Poses()}, {animation:F3} ms per frame");
        fight.Cleanup();
        Array.Sort(times);
        Console.WriteLine(
            $"frames={frames} median_ms={times[frames / 2]:F3} mean_ms={times.Average():F3} " +
            $"p99_ms={times[(int)(frames * 0.99)]:F3} max_ms={times[^1]:F3} alloc_bytes_per_frame={allocated / frames} " +
            $"alloc_frames={allocatingFrames} second_half_alloc_bytes_per_frame={secondHalf / Math.Max(1, frames - (frames / 2))} cpu_ms_per_frame={cpu:F3}");
    }
}
