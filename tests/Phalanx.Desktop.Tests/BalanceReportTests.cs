using Phalanx.Desktop.Balance;

namespace Phalanx.Desktop.Tests;

public sealed class BalanceReportTests
{
    [Fact]
    public void The_level_line_scene_and_a_stuck_run_are_read_from_the_child_output()
    {
        var won = BalanceRun.FromOutput(4, 2, ["autoplay: resumes at level 4 (Level_04, location 0 index 3) coins=0", "level 4 General won time=47.5 reward=500 squad=3", "autoplay: 1 levels, 1 won, 0 lost, coins=500"]);
        var stuck = BalanceRun.FromOutput(8, 1, ["autoplay: resumes at level 8 (Level_08, location 0 index 7) coins=0", "stuck: level 8 GeneralSurvive did not finish within 600 s (heading for x)"]);

        Assert.Equal(new BalanceRun(4, 2, "Level_04", "General", true, false, 47.5, 500, 3), won);
        Assert.Equal(new BalanceRun(8, 1, "Level_08", "GeneralSurvive", false, true, null, null, null), stuck);
    }

    [Fact]
    public void A_level_row_has_the_won_share_mean_and_spread_and_leaves_perks_and_upgrades_empty()
    {
        BalanceRun[] runs =
        [
            new(1, 1, "Level_01", "General", true, false, 30, 500, 2),
            new(1, 2, "Level_01", "General", false, false, 40, 100, 0),
            new(1, 3, "Level_01", "General", false, true, null, null, null),
        ];

        var lines = BalanceReport.Csv(runs).TrimEnd('\n').Split('\n');

        Assert.Equal(BalanceReport.Header, lines[0]);
        Assert.Equal("1,Level_01,General,3,1,0.333,1,35.0,7.1,300.0,1.0,,", lines[1]);
    }

    [Fact]
    public void The_chart_is_a_png_drawn_without_a_display()
    {
        var path = Path.Combine(Path.GetTempPath(), $"phalanx-balance-{Guid.NewGuid():N}.png");
        try
        {
            BalanceChart.Save([new(1, 1, "Level_01", "General", true, false, 30, 500, 2), new(2, 1, "Level_02", "General", false, true, null, null, null)], path);

            var bytes = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.True(bytes.Length > 5000, $"{bytes.Length} bytes");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
