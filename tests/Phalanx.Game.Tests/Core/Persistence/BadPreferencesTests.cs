/*
 * Runs the shipped game up to three times on one data folder: once to win three levels, once on a
 * damaged preferences file, and once more on what the second run saved. Each start builds a host,
 * marks consent as given and runs until a level scene exists. Saves and the controllers are
 * reached through static state, so GameStatics.ResetAll has to run between starts. The folder is
 * what carries progress from one run to the next.
 */
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Persistence;

/// <summary>
/// The shipped game started on a preferences file that cannot be used as it is, after three won levels
/// kept in "levels_data": the start goes on, the cause is in the log, nothing out of range is played, and
/// the level number follows the levels save.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class BadPreferencesTests : IDisposable
{
    private readonly TempFolder _data = new();

    public BadPreferencesTests() => GameStatics.ResetAll();

    /// <summary>
    /// Static state is dropped before the folder that the saves were using is deleted.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    /// <summary>
    /// The cause must appear, with the same letter case, in exactly one logged error. A last value
    /// of true demands a ".broken-" copy of the file; with false, a copy is checked only when the
    /// error mentions one.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        // label, prefs.json, a word of the logged cause, whether the file is set aside whole
        { "garbage", "\u0000\u0001 not a preferences file", "damaged", true },
        { "duplicate key", "{ \"current_level_key\": { \"int\": 4 }, \"current_level_key\": { \"int\": 9 } }", "Duplicate property", true },
        { "empty file", "", "damaged", true },
        { "null value", "{ \"current_level_key\": { \"int\": null }, \"soft_currency_key\": { \"float\": 1500 } }", "null", false },
        { "null entry", "{ \"current_level_key\": null, \"soft_currency_key\": { \"float\": 1500 } }", "null", false },
        { "non-finite coins", "{ \"current_level_key\": { \"int\": 4 }, \"soft_currency_key\": { \"float\": \"NaN\" } }", "finite", false },
        { "wrong type", "{ \"current_level_key\": { \"string\": \"four\" }, \"soft_currency_key\": { \"float\": 1500 } }", "not a whole number", false },
        { "negative level number", "{ \"current_level_key\": { \"int\": -3 }, \"soft_currency_key\": { \"float\": 1500 } }", "-3", false },
        { "level number zero", "{ \"current_level_key\": { \"int\": 0 }, \"soft_currency_key\": { \"float\": 1500 } }", "outside", false },
        { "negative coins", "{ \"current_level_key\": { \"int\": 4 }, \"soft_currency_key\": { \"float\": -20 } }", "negative", false },
        { "a flag of 7", "{ \"current_level_key\": { \"int\": 4 }, \"IS_SOUNDS_KEY\": { \"int\": 7 } }", "IS_SOUNDS_KEY", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_reports_the_cause_and_plays_the_level_the_levels_save_points_to(string label, string prefs, string cause, bool wholeFile)
    {
        // The block closes the first host before the bad text is written, so nothing that host
        // saves on closing can overwrite it.
        using (var first = Start(null))
        {
            Assert.True(first.RunUntil(() => LevelsController.Instance is not null && Level.Instance is { LevelScene: not null }, 600) >= 0, "no first start");
            // Starting from level 1, three completions make level 4 the next one, which is the
            // number expected after the bad start.
            for (var i = 0; i < 3; i++)
            {
                LevelsController.Instance!.OnLevelCompleted();
            }
        }

        File.WriteAllText(Path.Combine(_data.Path, PreferenceStore.FileName), prefs);
        // Otherwise Level.Instance could still be the first run's level, and the wait below would
        // end before the new host had loaded anything.
        GameStatics.ResetAll();
        var lines = new MemoryLogSink();
        using var host = Start(lines);
        Assert.True(host.RunUntil(() => Level.Instance is { LevelScene: not null }, 600) >= 0, $"{label}: no level after the start");

        Assert.Equal("Level_04", Level.Instance!.SceneName);
        // The stored number is not trusted: the "duplicate key" case offers 4 and 9 and the
        // "negative level number" case -3, but three won levels give 4 each time.
        Assert.Equal(4, Saves.CurrentLevel.Value);
        Assert.True(double.IsFinite(Saves.SoftCurrency.Value) && Saves.SoftCurrency.Value >= 0, $"{label}: coins {Saves.SoftCurrency.Value}");
        Assert.InRange(Saves.IsSounds.Value, 0, 1);
        var errors = lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // SingleOrDefault throws if two errors contain the cause, and the next line fails if none
        // does, so the problem has to be reported exactly once.
        var error = errors.SingleOrDefault(m => m.Contains(cause, StringComparison.Ordinal));
        Assert.True(error is not null, $"{label}: no single error naming '{cause}' in: {string.Join(" | ", errors)}");
        Assert.Contains(PreferenceStore.FileName, error, StringComparison.Ordinal);
        var copies = Directory.GetFiles(_data.Path, PreferenceStore.FileName + ".broken-*");
        if (wholeFile || error.Contains(".broken-", StringComparison.Ordinal))
        {
            // The copy must hold the text exactly as it was written, so that nothing of the
            // player's file is lost. Assert.Single also rejects a second copy.
            Assert.Equal(prefs, File.ReadAllText(Assert.Single(copies)));
        }

        // The next start reads a clean file without complaint.
        host.World.Prefs.Flush();
        // The second host stays open until the method ends, so only this reset separates its
        // static state from that of the third start.
        GameStatics.ResetAll();
        var again = new MemoryLogSink();
        using var next = Start(again);
        Assert.True(next.RunUntil(() => Level.Instance is { LevelScene: not null }, 600) >= 0, "no level after the next start");
        // Shows that the repair was saved: had the bad values stayed in the file, this start would
        // log the same error again.
        Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(4, Saves.CurrentLevel.Value);
    }

    /// <summary>
    /// Consent is written after the host is built, because Saves needs its world, and before
    /// GameSetup.Start, because the start scene reads it. A null sink means that this run's log is
    /// not collected.
    /// </summary>
    private HeadlessHost Start(ILogSink? sink)
    {
        var host = ShippedGame.Host(ShippedGame.Options(_data.Path, seed: 1) with { LogSinks = sink is null ? [] : [sink] });
        // Consent was given on an earlier start, so the start scene goes straight on to the game.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);
        return host;
    }
}
