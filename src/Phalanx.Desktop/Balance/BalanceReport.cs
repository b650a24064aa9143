using System.Globalization;
using System.Text;

namespace Phalanx.Desktop.Balance;

/// <summary>The per-level table of a balance run: CSV rows and the series of the chart.</summary>
internal static class BalanceReport
{
    public const string Header = "level,scene,kind,runs,won,won_share,stuck,time_mean_s,time_sd_s,coins_mean,squad_end_mean,perks_picked,upgrades_bought";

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
            // Perks and upgrades are not bought by the autoplay of a fresh start, so those columns stay empty.
            text.Append(CultureInfo.InvariantCulture, $"{level.Key},{all[0].Scene},{all[0].Kind},{all.Count},{won},{(double)won / all.Count:0.###},{all.Count(r => r.Stuck)},{Mean(times)},{Spread(times)},{Mean(coins)},{Mean(squads)},,\n");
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
