/*
 * Plays the shipped game from start-up with an autoplay input source that agrees to watch videos,
 * until the player says it is done. The balance, the autoplay report line, the overlay and the
 * analytics database are checked only after that. The input source, the consent value and the
 * event handler are all set before GameSetup.Start. Game statics are reset before and after the
 * test, so nothing leaks between tests.
 */
using System.Globalization;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Tests.Autoplay;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Advertising;

/// <summary>The shipped game: the result screen's "x3" plays the simulated video through the overlay and pays three times.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ResultVideoRoadTests : IDisposable
{
    private readonly TempFolder _data = new();

    public ResultVideoRoadTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        // The host is a local of the test method and is already disposed here, so the folder is
        // removed after its user is gone.
        GameStatics.ResetAll();
        _data.Dispose();
    }

    [Fact]
    public void Watching_the_result_video_to_the_end_pays_the_reward_three_times()
    {
        var lines = new List<string>();
        var player = new AutoplayPlayer(1, l => { if (AutoplayLines.IsLevelReport(l)) { lines.Add(l); } }) { WatchVideos = true };
        using var host = ShippedGame.Host(_data.Path, seed: 1);
        host.World.InputSource = player;
        Saves.IsGDPRAccepted.Value = 1;
        var starts = new List<string>();
        AdvertisingManager.OnStartShowRewarded += starts.Add;
        GameSetup.Start(host.World);

        Assert.True(host.RunUntil(() => player.IsDone, 60 * 60 * 5) >= 0, "autoplay did not finish the level");

        Assert.Equal(new[] { ADPlacements.RESULT }, starts);
        var settings = host.World.Content.LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);
        var reward = settings.GetReward(new LevelResultInfo(0, 1));
        // The whole balance is compared, so coins gained in any other way would fail the check.
        Assert.Equal(reward * 3, Saves.SoftCurrency.Value, 0.5);
        // The reward is the sixth space-separated field; a new field placed before it shifts the
        // index.
        Assert.Equal("reward=" + (reward * 3).ToString("0", CultureInfo.InvariantCulture), lines[0].Split(' ')[5]);
        Assert.Null(host.World.FindFirst<SimulatedAdOverlay>());

        // The play is on record: the report shows the level and the watched video.
        var report = Phalanx.Game.Services.Analytics.AnalyticsReport.Build(Path.Combine(_data.Path, "analytics.db"))
            .Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).ToList();
        // Column padding was collapsed to single spaces above. The prefix stops before the mean
        // time, which isn't fixed here.
        Assert.Contains(report, l => l.StartsWith("1 Level 1 1 1 100%", StringComparison.Ordinal));
        Assert.Contains("get_x3_coins 1 0 0", report);
    }
}
