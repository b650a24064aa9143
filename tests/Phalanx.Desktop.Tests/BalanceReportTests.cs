/*
 * Covers the balance report in three stages: autoplay output lines become BalanceRun records,
 * records become one CSV row per level, and records become a chart. The stages are tested
 * separately with hand-made records, so a failure points to one of them.
 */
using Phalanx.Desktop.Balance;

namespace Phalanx.Desktop.Tests;

public sealed class BalanceReportTests
{
    [Fact]
    public void A_campaign_output_becomes_one_attempt_per_level_line_with_its_upgrades_and_perks()
    {
        // Perk and upgrade lines are counted until the next level or stuck line, which closes the
        // attempt and starts both counts again. The two upgrades bought after level 1 therefore
        // belong to the first attempt at level 2, and the Income upgrade to the stuck one. The
        // autoplay, soak and indented lines yield no run.
        string[] lines =
        [
            "autoplay: resumes at level 1 (Level_01, location 0 index 0) coins=0",
            "perk 1 Grenade",
            "level 1 General won time=38.5 reward=500 squad=2 scene=Level_01",
            "upgrade 2 Quantity 2 spent=50",
            "upgrade 2 Damage 2 spent=60",
            "perk 2 Drone",
            "perk 2 Turret",
            "level 2 GeneralSurvive lost time=47.5 reward=120 squad=0 scene=Level_02",
            "  lost after 47.5 s; why:",
            "upgrade 2 Income 2 spent=80",
            "stuck: level 2 GeneralSurvive did not finish within 600 s (heading for x)",
            "soak: level 50 rss_mib=1 gc_committed_mib=1 heap_mib=1 levels_per_min=1",
        ];

        var runs = BalanceRun.FromOutput(3, lines);

        Assert.Equal(
            [
                new BalanceRun(1, 3, "Level_01", "General", true, false, 38.5, 500, 2, 1, 0),
                new BalanceRun(2, 3, "Level_02", "GeneralSurvive", false, false, 47.5, 120, 0, 2, 2),
                new BalanceRun(2, 3, "?", "GeneralSurvive", false, true, null, null, null, 0, 1),
            ],
            runs);
    }

    [Fact]
    public void A_level_row_counts_seeds_and_attempts_perks_per_attempt_and_upgrades_per_seed()
    {
        // The stuck run has no time, reward or squad, so those figures come from the other three:
        // rewards 500, 100 and 300 give 300.0, where counting the stuck run as zero would give
        // 225. Its scene is "?", yet it still falls into the row of level 1.
        BalanceRun[] runs =
        [
            new(1, 1, "Level_01", "General", true, false, 30, 500, 2, 1, 0),
            new(1, 2, "?", "General", false, true, null, null, null, 0, 3),
            new(1, 2, "Level_01", "General", false, false, 40, 100, 0, 2, 1),
            new(1, 2, "Level_01", "General", true, false, 50, 300, 4, 3, 0),
        ];

        var lines = BalanceReport.Csv(runs).TrimEnd('\n').Split('\n');

        Assert.Equal(BalanceReport.Header, lines[0]);
        // 2 seeds, 4 attempts, 2 won; times 30, 40, 50; 6 perks over 4 attempts; 4 upgrades over 2 seeds.
        Assert.Equal("1,Level_01,General,2,4,2,0.5,1,40.0,10.0,300.0,2.0,1.5,2.0", lines[1]);
    }

    [Fact]
    public void The_chart_is_a_png_drawn_without_a_display()
    {
        var path = Path.Combine(Path.GetTempPath(), $"phalanx-balance-{Guid.NewGuid():N}.png");
        try
        {
            // The second run is stuck and has nulls for time, reward and squad, so the drawing has
            // to cope with missing values too.
            BalanceChart.Save([new(1, 1, "Level_01", "General", true, false, 30, 500, 2, 1, 0), new(2, 1, "Level_02", "General", false, true, null, null, null, 0, 0)], path);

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
