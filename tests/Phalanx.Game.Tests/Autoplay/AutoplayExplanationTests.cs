using System.Text.RegularExpressions;
using Phalanx.Engine;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Autoplay;

/// <summary>A level that does not finish is explained: squad size over time, enemies left by group, where the squad stood, its goal.</summary>
[Collection("Statics")]
public sealed class AutoplayExplanationTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-why", Guid.NewGuid().ToString("N"));

    public AutoplayExplanationTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void A_stuck_level_says_how_the_squad_grew_what_is_left_of_each_group_and_where_it_stood()
    {
        var lines = new List<string>();
        var player = new AutoplayPlayer(1, l => { if (AutoplayLines.IsLevelReport(l)) { lines.Add(l); } }) { LevelTimeLimit = 12 };
        var log = new MemoryLogSink();
        using var host = ShippedGame.Host(ShippedGame.Options(_data, seed: 3), world => world.Log.AddSink(log));
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = 12 });
        host.World.InputSource = player;
        GameSetup.Start(host.World);

        Assert.True(host.RunUntil(() => player.IsDone, 60 * 60) >= 0, "the autoplay did not give up on the level");

        Assert.Equal(AutoplayPlayer.EXIT_STUCK, player.ExitCode);
        Assert.StartsWith("stuck: level 12 General did not finish within 12 s (heading for ", lines[0], StringComparison.Ordinal);
        // Play time: the seconds a perk offer held the game still do not count.
        Assert.Matches(@"^  stuck after (1[01]\.\d|12\.0) s; why:", lines[1]);

        // Samples every five seconds of play, each with the squad's size.
        var sizes = Regex.Matches(lines[2], @" (\d+)s:(\d+)").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.StartsWith("  squad size over time:", lines[2], StringComparison.Ordinal);
        Assert.True(sizes.Count >= 2, lines[2]);
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.InRange(p.Second - p.First, 4, 6));

        // Every group of the level file is listed with what is left of it and how many it had.
        var level = host.World.Content.LoadSettings<LevelFile>("levels/Level_12");
        var legend = level.LegendBySymbol();
        var groups = new SortedDictionary<int, int>();
        foreach (var symbol in level.Grid.SelectMany(l => l))
        {
            if (legend.TryGetValue(symbol, out var tile) && tile == TileNames.Enemy && level.ParametersFor(symbol, tile) is { } values)
            {
                var group = values["group"].GetInt32();
                groups[group] = groups.GetValueOrDefault(group) + 1;
            }
        }

        Assert.StartsWith("  enemies left by group:", lines[3], StringComparison.Ordinal);
        foreach (var (group, count) in groups)
        {
            Assert.Matches($@" {group} \d+/{count}( |;|$)", lines[3]);
        }

        Assert.Matches(@"^  squad last stood at column \d+ of grid line \d+ at [\d.]+ s, heading for: .+", lines[4]);
        Assert.StartsWith("  pick-ups left:", lines[5], StringComparison.Ordinal);
        Assert.StartsWith("  time by goal:", lines[6], StringComparison.Ordinal);

        // The same lines are in the log, named by level and scene.
        Assert.Contains(log.Lines, l => l.Message.StartsWith("autoplay: level 12 (Level_12) enemies left by group:", StringComparison.Ordinal));
    }
}
