/*
 * Runs the shipped game headless to a won level, presses Continue, and interferes with the file
 * replacements that follow through StorageMonitor.Replacing. An exception thrown from that event
 * stands for a kill or a refusing disk, depending on its type. Start builds a host on a data
 * folder and PlayToResult brings it to the result screen. Because the game lives in statics,
 * GameStatics.ResetAll must come before a host that plays the part of a new process.
 */
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;
using Phalanx.Game.UI.Widgets;

namespace Phalanx.Game.Tests.Core.Persistence;

/// <summary>
/// The end of a won level on the shipped game: position, level number and coins reach the disk as one
/// change, whatever file replacement a kill interrupts, and a disk that refuses writes does not stop play.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelEndCommitTests : IDisposable
{
    private readonly List<TempFolder> _folders = new();

    public LevelEndCommitTests() => GameStatics.ResetAll();

    /// <summary>
    /// Statics are reset before the folders are deleted, so the game no longer holds on to them
    /// when they go.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        foreach (var folder in _folders)
        {
            folder.Dispose();
        }
    }

    [Fact]
    public void A_kill_at_any_file_replacement_of_a_level_end_leaves_all_of_the_change_or_none()
    {
        // A clean level end, to learn its replacements.
        var clean = NewFolder();
        var cleanMonitor = new StorageMonitor();
        var cleanHost = Start(clean, cleanMonitor);
        var screen = PlayToResult(cleanHost);
        // Starting the game already replaces files, so counts are taken relative to this point.
        var before = cleanMonitor.ReplacementCount;
        var replaced = new List<string>();
        cleanMonitor.Replacing += p => replaced.Add(Path.GetFileName(p));
        screen.ContinueButtonHandler();
        // The order carries the guarantee: once the journal is in place the whole change is
        // recorded, and the two real files can be redone from it after a crash.
        Assert.Equal(new[] { SaveJournal.FileName, "levels_data.dat", PreferenceStore.FileName }, replaced);
        Assert.Equal(before + replaced.Count, cleanMonitor.ReplacementCount);
        Assert.False(File.Exists(Path.Combine(clean, SaveJournal.FileName)));
        cleanHost.Dispose();

        // One run per replacement seen in the clean pass, counted from 1, so a further file in the
        // sequence would be covered without changing the loop.
        for (var k = 1; k <= replaced.Count; k++)
        {
            GameStatics.ResetAll();
            var data = NewFolder();
            var monitor = new StorageMonitor();
            var host = Start(data, monitor);
            var result = PlayToResult(host);
            // The counter already includes the current replacement when the event fires. With 10
            // so far and k = 2, killAt is 12: the journal makes it 11 and passes, then
            // levels_data.dat makes it 12 and dies.
            var killAt = monitor.ReplacementCount + k;
            string? killedAt = null;

            // From the kill on, the dead process writes nothing: every later replacement dies before its rename.
            monitor.Replacing += p =>
            {
                if (monitor.ReplacementCount >= killAt)
                {
                    // Only the first victim is kept, since later replacements also end up here and
                    // would overwrite the name.
                    killedAt ??= Path.GetFileName(p);
                    throw new SimulatedKill();
                }
            };
            // The exception must reach the caller. An IOException would be handled as a refused
            // write, as the disk test below shows, and play would continue.
            Assert.Throws<SimulatedKill>(result.ContinueButtonHandler);
            // A killed process cannot tidy up, so its temporary file must still be there for the
            // restart to deal with.
            Assert.NotEmpty(Directory.GetFiles(data, ".*" + AtomicFile.TempSuffix));

            GameStatics.ResetAll();
            // The second start uses the same folder with a fresh monitor that has no handler, so
            // recovery can write.
            using var again = Start(data, new StorageMonitor());
            Assert.True(again.RunUntil(() => Level.Instance is { LevelScene: not null }, 600) >= 0, $"kill {k}: no level after the restart");
            var levels = LevelsController.Instance!;
            // Only a kill at the journal itself loses the change. So k = 1 gives level 1, Level_01
            // and 0 coins, while k = 2 and k = 3 give level 2, Level_02 and 500 coins.
            var all = killedAt != SaveJournal.FileName;
            Assert.True(all ? Saves.CurrentLevel.Value == 2 : Saves.CurrentLevel.Value == 1, $"kill {k} at {killedAt}: level number {Saves.CurrentLevel.Value}");
            // The level number counts from 1 and comes from the preferences, the index counts from
            // 0 and comes from the level save; their agreement shows that the two files were not
            // mixed.
            Assert.Equal(Saves.CurrentLevel.Value - 1, levels.CurrentLocationLevelIndex);
            Assert.Equal(all ? "Level_02" : "Level_01", Level.Instance!.SceneName);
            Assert.Equal(all ? 500.0 : 0.0, Saves.SoftCurrency.Value);
            Assert.Empty(Directory.GetFiles(data, ".*" + AtomicFile.TempSuffix));
            Assert.False(File.Exists(Path.Combine(data, SaveJournal.FileName)));
        }
    }

    [Fact]
    public void A_disk_that_refuses_writes_keeps_the_last_good_files_logs_once_tells_the_player_once_and_play_goes_on()
    {
        var data = NewFolder();
        var monitor = new StorageMonitor();
        var lines = new MemoryLogSink();
        using var host = Start(data, monitor, lines);
        var result = PlayToResult(host);
        // Flushed first, so the snapshots below are not missing preference changes still waiting
        // in memory.
        host.World.Prefs.Flush();
        var levelsBefore = File.ReadAllBytes(Path.Combine(data, "levels_data.dat"));
        var prefsBefore = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));
        monitor.Replacing += _ => throw new IOException("No space left on device");

        result.ContinueButtonHandler();
        Assert.True(host.RunUntil(() => Level.Instance is { SceneName: "Level_02", LevelScene: not null }, 600) >= 0, "play did not go on to the second level");
        // The extra steps let later preference flushes run and fail too, which the single error
        // line below must survive.
        host.Step(180);

        // Memory has moved on to level 2 while the files on disk still hold the earlier state.
        Assert.Equal(2, Saves.CurrentLevel.Value);
        Assert.Equal(levelsBefore, File.ReadAllBytes(Path.Combine(data, "levels_data.dat")));
        Assert.Equal(prefsBefore, File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
        // Unlike a kill, a refused replacement has to remove its own temporary file.
        Assert.Empty(Directory.GetFiles(data, ".*" + AtomicFile.TempSuffix));
        Assert.True(monitor.FailureCount >= 2, "the later preference flushes failed too");
        var error = Assert.Single(lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("No space left on device", error.Message, StringComparison.Ordinal);
        Assert.Contains("cannot write", error.Message, StringComparison.OrdinalIgnoreCase);
        var notice = NoticePopup.Instance!;
        Assert.True(notice.SaveFailureShown);
        Assert.Equal(ScreenTypes.Main, GUIManager.Instance!.ActiveScreen?.ScreenType);

        // Shown once: it goes away and does not come back on the next failures.
        host.Step(60 * 5);
        Assert.Null(notice.ShownText);
        // A changed value gives the flush something to write, so it fails once more with the
        // notice already gone.
        host.World.Prefs.SetInt("probe", 1);
        host.World.Prefs.Flush();
        Assert.Null(notice.ShownText);
    }

    [Fact]
    public void The_notice_says_progress_cannot_be_saved_when_the_first_write_fails()
    {
        var data = NewFolder();
        var monitor = new StorageMonitor();
        using var host = Start(data, monitor);
        // The popup has to exist before the failure, because the message is read from it right
        // after the save.
        Assert.True(host.RunUntil(() => NoticePopup.Instance is not null && Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
        monitor.Replacing += _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        LevelsController.Instance!.SaveData();
        Assert.Equal("Progress cannot be saved", NoticePopup.Instance!.ShownText);
    }

    private string NewFolder()
    {
        var folder = new TempFolder();
        _folders.Add(folder);
        return folder.Path;
    }

    /// <summary>
    /// The fixed seed keeps runs comparable, which the kill loop needs because it reuses the
    /// replacement list of the clean run.
    /// </summary>
    private static HeadlessHost Start(string data, StorageMonitor monitor, ILogSink? sink = null)
    {
        var host = ShippedGame.Host(ShippedGame.Options(data, seed: 1) with { Storage = monitor, LogSinks = sink is null ? [] : [sink] });
        // Consent was given on an earlier start, so the start scene goes straight on to the game.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);
        return host;
    }

    /// <summary>
    /// RunUntil yields a negative number when the condition is not met within the given steps, so a
    /// stuck start fails with its own message.
    /// </summary>
    private static ResultScreen PlayToResult(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
        GameEvents.RaiseLeveleForceComplete(true);
        Assert.True(host.RunUntil(() => GUIManager.Instance!.ActiveScreen is ResultScreen, 60) >= 0, "no result screen");
        return (ResultScreen)GUIManager.Instance!.ActiveScreen!;
    }

    /// <summary>
    /// Derives straight from Exception so that handling meant for I/O errors does not catch it.
    /// </summary>
    private sealed class SimulatedKill : Exception;
}
