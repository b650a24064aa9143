using System.Diagnostics;
using System.Globalization;

namespace Phalanx.Desktop.Balance;

/// <summary>
/// --balance SEEDS LEVELS OUT: every campaign level 1..LEVELS autoplayed with seeds 1..SEEDS, each run a
/// headless child process of this program on a fresh data folder started at that level (--dev --start-level),
/// one per core at a time; then OUT/balance.csv and OUT/balance.png.
/// </summary>
internal static class BalanceCommand
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var (seeds, levels, outDir) = options.Balance!.Value;
        Directory.CreateDirectory(outDir);
        var jobs = new List<(int Level, int Seed)>();
        for (var level = 1; level <= levels; level++)
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                jobs.Add((level, seed));
            }
        }

        var watch = Stopwatch.StartNew();
        var runs = new BalanceRun[jobs.Count];
        var failures = 0;
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (level, seed) = jobs[i];
            var lines = RunChild(options, level, seed, out var exit);
            runs[i] = BalanceRun.FromOutput(level, seed, lines);
            if (exit is not (0 or Phalanx.Game.Autoplay.AutoplayPlayer.EXIT_STUCK))
            {
                Interlocked.Increment(ref failures);
                lock (errors)
                {
                    errors.WriteLine($"balance: level {level} seed {seed} ended with exit code {exit}: {string.Join(" | ", lines.TakeLast(3))}");
                }
            }
        });

        var csv = Path.Combine(outDir, "balance.csv");
        File.WriteAllText(csv, BalanceReport.Csv(runs));
        var png = Path.Combine(outDir, "balance.png");
        BalanceChart.Save(runs, png);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {jobs.Count} runs ({seeds} seeds x {levels} levels) in {watch.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores; {csv}, {png}"));
        return failures == 0 ? 0 : 1;
    }

    private static List<string> RunChild(LaunchOptions options, int level, int seed, out int exit)
    {
        var data = Directory.CreateTempSubdirectory("phalanx-balance-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Run through "dotnet Phalanx.dll" when this process was started that way.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            {
                start.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
            }

            string[] args = ["--headless", "--mute", "--autoplay", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--dev", "--start-level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data];
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            if (options.ContentDir is { } content)
            {
                start.ArgumentList.Add("--content");
                start.ArgumentList.Add(content);
            }

            using var child = Process.Start(start) ?? throw new InvalidOperationException("the autoplay process did not start");
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var lines = new List<string>();
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }

            child.WaitForExit();
            exit = child.ExitCode;
            return lines;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
