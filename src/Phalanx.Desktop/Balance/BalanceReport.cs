using System.Globalization;
using System.Text;

namespace Phalanx.Desktop.Balance;

/// <summary>The per-level table of a balance run: CSV rows and the series of the chart.</summary>
internal static class BalanceReport
{
    public const string Header = "level,scene,kind,seeds,runs,won,won_share,stuck,time_mean_s,time_sd_s,coins_mean,squad_end_mean,perks_picked,upgrades_bought";

    /// <summary>
    /// One row per level over every attempt at it: <c>seeds</c> that reached it, <c>runs</c> (attempts; a lost
    /// level is played again), the won share of the attempts, mean and spread of the time of the finished ones,
    /// the coins they paid and the squad left, <c>perks_picked</c> per attempt and <c>upgrades_bought</c> per
    /// seed before playing it (after a loss included).
    /// </summary>
    public static string Csv(IEnumerable<BalanceRun> runs)
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var level in runs.GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var all = level.ToList();
            var times = all.Where(r => r.Time is not null).Select(r => r.Time!.Value).ToList();
            var coins = all.Where(r => r.Coins is not null).Select(r => r.Coins!.Value).ToList();
            var squads = all.Where(r => r.Squad is not null).Select(r => (double)r.Squad!.Value).ToList();
            var won = all.Count(r => r.Won);
            var seeds = all.Select(r => r.Seed).Distinct().Count();
            var scene = all.Select(r => r.Scene).FirstOrDefault(s => s != "?") ?? "?";
            var kind = all.Select(r => r.Kind).FirstOrDefault(k => k != "?") ?? "?";
            var perks = all.Sum(r => r.Perks) / (double)all.Count;
            var upgrades = all.Sum(r => r.Upgrades) / (double)seeds;
            text.Append(CultureInfo.InvariantCulture, $"{level.Key},{scene},{kind},{seeds},{all.Count},{won},{(double)won / all.Count:0.###},{all.Count(r => r.Stuck)},{Mean(times)},{Spread(times)},{Mean(coins)},{Mean(squads)},{perks:0.0},{upgrades:0.0}\n");
        }

        return text.ToString();
    }

    private static string Mean(List<double> values) =>
        values.Count == 0 ? string.Empty : values.Average().ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Sample standard deviation; empty below two values.</summary>
    private static string Spread(List<double> values)
    {
        if (values.Count < 2)
        {
            return string.Empty;
        }

        var mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1)).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
