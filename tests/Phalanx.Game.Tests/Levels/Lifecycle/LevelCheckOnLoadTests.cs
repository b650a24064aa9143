/*
 * Runs autoplay on a temporary copy of the shipped content in which the first level names an enemy
 * that does not exist. The constructor makes and spoils the copy, and the test starts a host on it
 * and waits for the autoplay player to stop. The failure must then show in the player's exit code
 * and output, the log, the level's state and the main screen's notice.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Widgets;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A copy of the shipped content whose first level file fails the level check: the level is not played.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelCheckOnLoadTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();

    public LevelCheckOnLoadTests()
    {
        GameStatics.ResetAll();
        var shipped = ContentStore.FindDefaultRoot()!;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped root keeps the folder tree, so content is found
            // under the same names in the copy.
            var target = Path.Combine(_content.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var level = Path.Combine(_content.Path, "levels", "Level_01.json");
        // A plain text replacement that depends on the exact spacing in the file. If the pattern
        // stopped matching, the level would stay valid and the test would fail.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"enemy\": \"Melee\"", "\"enemy\": \"Dragon\"", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        _content.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void A_level_failing_its_check_logs_the_errors_shows_the_notice_on_the_main_screen_and_stops_autoplay()
    {
        var lines = new MemoryLogSink();
        var output = new List<string>();
        var player = new AutoplayPlayer(1, output.Add);
        // The host is disposed when the test method ends, before Dispose removes the folders it
        // works on.
        using var host = ShippedGame.Host(ShippedGame.Options(_data.Path, seed: 1) with { ContentRoot = _content.Path, LogSinks = [lines] });
        host.World.InputSource = player;
        GameSetup.Start(host.World);

        // RunUntil gives a negative number when the condition has not come true within the limit.
        Assert.True(host.RunUntil(() => player.IsDone, 600) >= 0, "autoplay did not stop");
        Assert.Equal(AutoplayPlayer.EXIT_LEVEL_FAILED, player.ExitCode);
        Assert.Contains(output, l => l.StartsWith("stuck: level 1 (Level_01) cannot be played", StringComparison.Ordinal));
        var level = Level.Instance!;
        Assert.True(level.LoadFailed);
        Assert.False(level.IsActive);
        Assert.Null(host.World.Scenes.GetByName("Level_01"));
        // The error has to name both the file and the bad value, so that a level's author can find
        // it.
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("content/levels/Level_01.json:", StringComparison.Ordinal) && l.Message.Contains("Dragon", StringComparison.Ordinal));
        Assert.Equal(ScreenTypes.Main, GUIManager.Instance!.ActiveScreen?.ScreenType);
        Assert.False(GUIManager.Instance.IsTransactionShown);
        Assert.Equal("This level cannot be loaded", NoticePopup.Instance!.ShownText);
    }
}
