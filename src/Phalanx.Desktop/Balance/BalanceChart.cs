namespace Phalanx.Desktop.Balance;

/// <summary>Won share of the attempts (left axis, percent) and mean time (right axis, seconds) per level, drawn with ScottPlot to a PNG.</summary>
internal static class BalanceChart
{
    public static void Save(IReadOnlyList<BalanceRun> runs, string path)
    {
        var levels = runs.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        double[] xs = levels.Select(g => (double)g.Key).ToArray();
        double[] won = levels.Select(g => 100.0 * g.Count(r => r.Won) / g.Count()).ToArray();
        double[] time = levels.Select(g => g.Where(r => r.Time is not null).Select(r => r.Time!.Value).DefaultIfEmpty(double.NaN).Average()).ToArray();

        var plot = new ScottPlot.Plot();
        var bars = plot.Add.Bars(xs, won);
        bars.LegendText = "won (% of attempts)";
        var line = plot.Add.Scatter(xs, time);
        line.LegendText = "mean time (s)";
        line.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Left.Label.Text = "won (%)";
        plot.Axes.Right.Label.Text = "mean time of a run (s)";
        plot.Axes.Bottom.Label.Text = "campaign level";
        // Headroom above the 100 % bars keeps the legend clear of them.
        plot.Axes.SetLimitsY(0, 125, plot.Axes.Left);
        plot.Title($"Autoplay through the campaign, upgrades and perks on: {runs.Select(r => r.Seed).Distinct().Count()} seeds");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1200, 600);
    }
}
