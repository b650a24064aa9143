/*
 * Plays the shipped game with the autoplay as input source and checks when and how a run stops, by
 * exit code, count of finished levels and output lines. Each test configures a player, starts a
 * host at level 3 and steps it until a condition holds or a step limit runs out. The game keeps
 * static state, so it is reset before and after each test.
 */
using Phalanx.Engine.Hosting;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Autoplay;

/// <summary>
/// The balance report's stop rules: a run ends once its last campaign level is won however many levels it
/// may still play, and gives up on a level lost as often in a row as its tries allow.
/// </summary>
[Collection("Statics")]
public sealed class AutoplayStopTests : IDisposable
{
    /// <summary>
    /// A new GUID gives each test instance an empty save folder, so no progress carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-stop", Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();

    public AutoplayStopTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        if (Directory.Exists(_data))
        {
            // The test's host is already disposed by now, as its using scope ends with the test
            // method.
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void A_run_ends_once_its_last_level_is_won_though_more_levels_were_allowed()
    {
        var player = new AutoplayPlayer(10, Keep) { StopAfterLevel = 3 };
        using var host = Start(player, startLevel: 3);

        // RunUntil gives a negative number when the limit passes first. At 60 steps a second this
        // allows ten minutes of game time.
        Assert.True(host.RunUntil(() => player.IsDone, 60 * 600) >= 0, "the run did not end");

        Assert.Equal(0, player.ExitCode);
        Assert.Equal(1, player.Finished);
        // Single also fails on a second level line, which proves that no further level was played.
        Assert.StartsWith("level 3 General won ", Assert.Single(_lines, l => l.StartsWith("level ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.EndsWith(" scene=Level_03", _lines.First(l => l.StartsWith("level ", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_lost_as_often_in_a_row_as_the_tries_allow_ends_the_run()
    {
        var player = new AutoplayPlayer(10, Keep) { GiveUpAfterLosses = 2 };
        using var host = Start(player, startLevel: 3);

        // The squad falls as soon as each attempt's play starts.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            // Both conditions matter: the game screen alone may be up before the squad is active,
            // and the fall has to happen in play.
            Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen?.ScreenType == ScreenTypes.Game && host.World.FindFirst<PlayerController>() is { IsActive: true }, 60 * 120) >= 0, $"attempt {attempt + 1} did not start");
            GameEvents.RaisePlayerKilled();
            // Leaving the game screen must be seen first, or the next pass would take this attempt
            // for a new one.
            Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen?.ScreenType != ScreenTypes.Game, 60 * 30) >= 0, "no result after the squad fell");
        }

        Assert.True(host.RunUntil(() => player.IsDone, 60 * 120) >= 0, "the run did not give up");

        Assert.Equal(AutoplayPlayer.EXIT_GAVE_UP, player.ExitCode);
        Assert.Equal(2, player.Finished);
        Assert.Equal(2, _lines.Count(l => l.StartsWith("level 3 General lost ", StringComparison.Ordinal)));
        Assert.Contains("autoplay: gave up at level 3 after 2 losses in a row; 2 levels, 0 won, 2 lost", _lines);
    }

    private void Keep(string line) => _lines.Add(line);

    private HeadlessHost Start(AutoplayPlayer player, int startLevel)
    {
        var host = ShippedGame.Host(_data, seed: 3);
        // The start level and the input source are in place before the game starts. The caller
        // owns the returned host and disposes it.
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = startLevel });
        host.World.InputSource = player;
        GameSetup.Start(host.World);
        return host;
    }
}
