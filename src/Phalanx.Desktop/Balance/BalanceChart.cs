namespace Phalanx.Desktop.Balance;

/// <summary>Win rate (left axis, percent) and mean time (right axis, seconds) per level, drawn with ScottPlot to a PNG.</summary>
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
        bars.LegendText = "won (% of seeds)";
        var line = plot.Add.Scatter(xs, time);
        line.LegendText = "mean time (s)";
        line.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Left.Label.Text = "won (%)";
        plot.Axes.Right.Label.Text = "mean time of a run (s)";
        plot.Axes.Bottom.Label.Text = "campaign level";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Title($"Autoplay from a fresh start: {runs.Select(r => r.Seed).Distinct().Count()} seeds per level");
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1200, 600);
    }
}
