/*
 * Plays levels through LevelFlowWorld with an analytics controller listening, then compares the
 * platform rows in the database with the exact text expected. The tests act as the player does,
 * through the handlers of the main and result screens, and raise game events to end a level early.
 * Both turn on Saves.CurrentAnalyticsLevel, the level number that reports use even when the
 * campaign has moved on or a survive level is being played.
 */
using Microsoft.Data.Sqlite;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Services.Analytics;

/// <summary>Level starts and finishes as analytics reports them, played in frames on the level flow.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelAnalyticsTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();
    private readonly GameAnalyticsController _analytics;

    public LevelAnalyticsTests()
    {
        var obj = _w.World.CreateObject("Analytics");
        // The object stays inactive until Configure has run, so the component does not start
        // without its settings. The null stands for no product analytics controller.
        obj.SetActive(false);
        _analytics = obj.AddComponent<GameAnalyticsController>();
        _analytics.Configure(null, new AnalyticsSettings());
        obj.SetActive(true);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Level_5_won_and_claimed_reports_its_finish_as_5_though_the_campaign_moved_to_6()
    {
        _w.AdvanceTo(5);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        Assert.Equal(5, Saves.CurrentAnalyticsLevel.Value);
        // These frames of play give the finish row its time of 1; the survive test ends its level
        // without them and reports 0.
        _w.Host.Step(90);
        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();

        ((ResultScreen)_w.Gui.ActiveScreen!).ContinueButtonHandler();

        // The claim has moved the campaign to 6, while both rows below must still carry 5.
        Assert.Equal(6, Saves.CurrentLevel.Value);
        var attempt = _w.Levels.LevelAttempt;
        Assert.Equal(
            new[]
            {
                $"Level_start {{\"level_num\":5,\"mode\":\"LevelBonus\",\"attempt\":{attempt}}}",
                "Level_finish {\"level_num\":5,\"mode\":\"LevelBonus\",\"time\":1,\"win_condition\":\"Win\"}",
            },
            Events().Where(e => e.StartsWith("Level_", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_survive_level_reports_under_its_own_keys_with_the_campaign_level_reported_last()
    {
        var template = _w.Set.SurviveLevels[0];
        template.SurviveInfo = new SurviveLevelInfo { Name = "Canyon", FirstWinReward = 1000, CurrencyReward = 200, EnemyHpMultiplier = 1, EnemyPower = 10 };
        _w.AdvanceTo(6);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        // Losing level 6 keeps the campaign there and leaves 6 as the last reported level, which
        // the survive rows then repeat as level_num.
        GameEvents.RaisePlayerKilled();
        _w.RunUntilResult();
        ((ResultScreen)_w.Gui.ActiveScreen!).ContinueButtonHandler();
        _w.Host.RunUntil(() => _w.Gui.ActiveScreen is MainScreen, 60);
        // A chosen survive level starts at once, without the main screen.
        var level = _w.EnterSurvive(template);

        GameEvents.RaiseLeveleForceComplete(true);
        _w.RunUntilResult();
        ((ResultScreen)_w.Gui.ActiveScreen!).ContinueButtonHandler();

        var id = level.SceneName;
        Assert.Equal(6, Saves.CurrentAnalyticsLevel.Value);
        // The finish is reported after the win has been counted: wins_count goes from 0 to 1 and
        // attempt from 1 back to 0.
        Assert.Equal(
            new[]
            {
                $"Survive_start {{\"level_num\":6,\"attempt\":1,\"wins_count\":0,\"survive_id\":\"{id}\"}}",
                $"Survive_finish {{\"level_num\":6,\"attempt\":0,\"time\":0,\"wins_count\":1,\"survive_id\":\"{id}\"}}",
            },
            Events().Where(e => e.StartsWith("Survive_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An event can have a row for each sink, so reading one sink lists it once. Rows without
    /// parameters give the key alone.
    /// </summary>
    private List<string> Events()
    {
        var rows = new List<string>();
        _analytics.Store!.Query(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, params FROM events WHERE sink = 'platform' ORDER BY id";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(reader.IsDBNull(1) ? reader.GetString(0) : $"{reader.GetString(0)} {reader.GetString(1)}");
            }
        });
        return rows;
    }
}
