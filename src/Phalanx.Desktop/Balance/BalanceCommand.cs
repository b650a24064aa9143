using System.Diagnostics;
using System.Globalization;
using Phalanx.Game.Autoplay;

namespace Phalanx.Desktop.Balance;

/// <summary>
/// --balance SEEDS LEVELS OUT: for each seed 1..SEEDS, one campaign from a fresh start through level LEVELS,
/// autoplayed by a headless child process of this program on its own data folder, the seeds in parallel.
/// The squad of each level is the one the autoplay brings from the levels before (the upgrades it bought,
/// the perks it unlocked); then OUT/balance.csv and OUT/balance.png.
/// </summary>
internal static class BalanceCommand
{
    /// <summary>A level lost this many times in a row ends that seed's campaign.</summary>
    public const int Tries = 3;

    /// <summary>A campaign whose child stopped on a stuck level is resumed from its save at most this often.</summary>
    public const int Resumes = 2;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter errors)
    {
        var (seeds, levels, outDir) = options.Balance!.Value;
        Directory.CreateDirectory(outDir);
        var watch = Stopwatch.StartNew();
        var campaigns = new List<BalanceRun>[seeds];
        var failures = 0;
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var seed = i + 1;
            var (lines, note) = PlayCampaign(options, seed, levels);
            campaigns[i] = BalanceRun.FromOutput(seed, lines);
            if (note is not null)
            {
                lock (errors)
                {
                    errors.WriteLine($"balance: seed {seed}: {note}");
                }

                if (note.StartsWith("failed", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref failures);
                }
            }
        });

        var runs = campaigns.SelectMany(c => c).Where(r => r.Level <= levels).ToList();
        var csv = Path.Combine(outDir, "balance.csv");
        File.WriteAllText(csv, BalanceReport.Csv(runs));
        var png = Path.Combine(outDir, "balance.png");
        BalanceChart.Save(runs, png);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {seeds} campaigns through level {levels}, {runs.Count} level attempts in {watch.Elapsed.TotalSeconds:0} s on {Environment.ProcessorCount} cores; {csv}, {png}"));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The output of one seed's campaign, and a note when it ended early (gave up, failed).</summary>
    private static (List<string> Lines, string? Note) PlayCampaign(LaunchOptions options, int seed, int levels)
    {
        var data = Directory.CreateTempSubdirectory("phalanx-balance-").FullName;
        try
        {
            var lines = new List<string>();
            for (var start = 0; ; start++)
            {
                var exit = RunChild(options, seed, levels, data, lines);
                switch (exit)
                {
                    case 0:
                        return (lines, null);
                    case AutoplayPlayer.EXIT_GAVE_UP:
                        return (lines, lines.LastOrDefault(l => l.StartsWith("autoplay: gave up", StringComparison.Ordinal)));
                    case AutoplayPlayer.EXIT_STUCK when start < Resumes:
                        // Started again on the same save, as a player restarts the game: the level is tried once more.
                        continue;
                    default:
                        return (lines, $"failed: the autoplay process ended with exit code {exit}: {string.Join(" | ", lines.TakeLast(3))}");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunChild(LaunchOptions options, int seed, int levels, string data, List<string> lines)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through "dotnet Phalanx.dll" when this process was started that way.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        }

        // Every level may take all its tries, so the level count never ends a campaign before the stop rules do.
        string[] args = ["--headless", "--mute", "--autoplay", (levels * Tries).ToString(CultureInfo.InvariantCulture), "--autoplay-through", levels.ToString(CultureInfo.InvariantCulture), "--autoplay-tries", Tries.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data];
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
        while (child.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        child.WaitForExit();
        return child.ExitCode;
    }
}
