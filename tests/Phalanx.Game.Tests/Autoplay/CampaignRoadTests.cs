/*
 * Runs the shipped game from an empty save folder and compares three records of the same run: the
 * autoplay's output lines, the saved values and the files on disk. StartGame resets the static
 * state and builds a host on the test's folder, so calling it twice in one test acts as a restart
 * that knows only what was saved. The campaign test closes its first host before it opens the
 * files and starts again. The survive test uses the same path with a level requested at launch.
 */
using System.Formats.Nrbf;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Input;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Autoplay;

/// <summary>The whole road from a fresh data folder, played by the autoplay player through taps and the stick.</summary>
[Collection("Statics")]
public sealed class CampaignRoadTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-road", Guid.NewGuid().ToString("N"));

    public CampaignRoadTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private HeadlessHost StartGame(IInputSource? input = null, string? survive = null)
    {
        // Without this reset a second start could see values left in memory, and the restart check
        // would prove nothing about the files.
        GameStatics.ResetAll();
        var host = ShippedGame.Host(_data, seed: 1);
        if (survive is not null)
        {
            // The request is set as a service before the game starts. The name must resolve, as
            // the result is used without a null check.
            host.World.SetService(Phalanx.Game.Core.SurviveLaunchRequest.Resolve(host.World, survive, out _)!);
        }

        if (input is not null)
        {
            host.World.InputSource = input;
        }

        GameSetup.Start(host.World);
        return host;
    }

    [Fact]
    public void FiveLevelsAreWonPaidAndSavedAndARestartContinuesThere()
    {
        var lines = new List<string>();
        var player = new AutoplayPlayer(5, lines.Add);
        double balance;
        // The block ends the first run before the files are read. The balance is declared outside
        // it for the comparison after the restart.
        using (var host = StartGame(player))
        {
            Assert.True(host.RunUntil(() => player.IsDone, 60 * 60 * 10) >= 0, "autoplay did not finish five levels in ten minutes of game time");
            Assert.Equal(0, player.ExitCode);

            // Every level opens one perk offer when play starts, and the player picks a card in each.
            var perks = lines.Where(l => l.StartsWith("perk ", StringComparison.Ordinal)).ToList();
            // The second word of a perk line is the level number, so this checks one pick per
            // level, in order.
            Assert.Equal(new[] { "1", "2", "3", "4", "5" }, perks.Select(l => l.Split(' ')[1]));
            // Perk lines are dropped so that the count below holds.
            lines.RemoveAll(l => l.StartsWith("perk ", StringComparison.Ordinal));
            var upgrades = lines.Where(l => l.StartsWith("upgrade ", StringComparison.Ordinal)).ToList();
            // The seven are the resume line, five level lines and the closing summary; upgrade
            // lines come on top.
            Assert.Equal(7 + upgrades.Count, lines.Count);
            Assert.Equal("autoplay: resumes at level 1 (Level_01, location 0 index 0) coins=0", lines[0]);
            Assert.Equal("autoplay: 5 levels, 5 won, 0 lost, coins=" + Saves.SoftCurrency.Value.ToString("0", System.Globalization.CultureInfo.InvariantCulture), lines[^1]);

            // Campaign levels 1 to 5 of the first location, in order; the fifth is the bonus level.
            var levels = lines.Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
            Assert.Equal(new[] { "1", "2", "3", "4", "5" }, levels.Select(l => l[1]));
            Assert.Equal(new[] { "General", "General", "General", "General", "GeneralBonus" }, levels.Select(l => l[2]));

            // The first level pays the settings' reward (income upgrade at its first level, nothing bought yet).
            var settings = host.World.Content.LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);
            var expected = settings.GetReward(new LevelResultInfo(0, 1)).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            // Split at spaces, a level line has its number at 1, its kind at 2 and its reward at
            // 5.
            Assert.Equal("reward=" + expected, levels[0][5]);

            // Coins between the levels go to upgrades through the panel; what was paid less what was spent is the balance.
            Assert.NotEmpty(upgrades);
            // Upgrades start at level 2, since there are no coins before the first win, and can
            // reach 6, the level that is next after the fifth.
            Assert.All(upgrades, l => Assert.Matches(@"^upgrade [2-6] (Quantity|AttackSpeed|Income|Damage) \d+ spent=\d+$", l));
            var paid = levels.Sum(l => double.Parse(l[5]["reward=".Length..], System.Globalization.CultureInfo.InvariantCulture));
            var spent = upgrades.Sum(l => double.Parse(l.Split(' ')[4]["spent=".Length..], System.Globalization.CultureInfo.InvariantCulture));
            // The tolerance of 0.5 leaves room for rewards printed as whole numbers while the
            // balance is a double.
            Assert.Equal(paid - spent, Saves.SoftCurrency.Value, 0.5);
            Assert.Equal(upgrades.Count, Phalanx.Game.Economy.Upgrades.UpgradesController.Instance!.TotalUpgradesCount);

            // The saved level is the next one to play, so five wins from level 1 leave 6.
            Assert.Equal(6, Saves.CurrentLevel.Value);
            balance = Saves.SoftCurrency.Value;
        }

        foreach (var file in new[] { "levels_data", "upgrades_data", "weapons_storage", "store_items_storage" })
        {
            using var stream = File.OpenRead(Path.Combine(_data, file + ".dat"));
            // Decoding the root class record shows that the file is well-formed NRBF; the values
            // themselves are checked through the restart.
            Assert.NotNull(NrbfDecoder.DecodeClassRecord(stream));
        }

        // A restart offers level 6 on the main screen, with the saved coins.
        using var again = StartGame();
        Assert.True(again.RunUntil(() => GUIManager.Instance?.ActiveScreen?.ScreenType == ScreenTypes.Main, 600) >= 0, "the main screen did not come up after a restart");
        Assert.Equal(6, Saves.CurrentLevel.Value);
        // Both sides are narrowed to float, so the coins need to match only to that precision.
        Assert.Equal((float)balance, (float)Saves.SoftCurrency.Value);
        // The index counts from zero, so 5 is the sixth level.
        Assert.Equal(5, LevelsController.Instance!.CurrentLocationLevelIndex);
    }

    [Fact]
    public void A_survive_level_asked_for_at_launch_is_played_through_its_stages_and_won_by_the_last_one()
    {
        var lines = new List<string>();
        var player = new AutoplayPlayer(1, lines.Add);
        using var host = StartGame(player, "Survive_01");
        var waves = new List<(int Wave, int Count)>();
        // The event is static, so the handler is added after StartGame, which resets static state
        // first.
        Phalanx.Game.Levels.Survive.EnemyGenerator.OnWaveCompleted += (wave, count) => waves.Add((wave, count));

        Assert.True(host.RunUntil(() => player.IsDone, 60 * 60 * 10) >= 0, "autoplay did not finish the survive level in ten minutes of game time");

        Assert.Equal(0, player.ExitCode);
        Assert.StartsWith("level 1 Survive won", lines.First(AutoplayLines.IsLevelReport), StringComparison.Ordinal);
        // The reports expected are waves 2, 3 and 4, each with a count of 4; a report for wave 1
        // or a repeated one would fail the test.
        Assert.Equal(new[] { (2, 4), (3, 4), (4, 4) }, waves);
        // Completion is recorded under the level's name, apart from the numbered campaign.
        Assert.True(LevelsController.Instance!.IsSurviveComplete("Survive_01"));
    }
}
