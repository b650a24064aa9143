/*
 * Covers a replay's whole life: recording, writing, parsing, the checks before a start, and
 * playback. Run drives a complete headless session in the order prepare, create the world, attach,
 * run, finish, and returns the outcome line for comparison. The refusal tests stop at
 * ReplaySession.Prepare, which must throw before the data folder is touched. Every file and data
 * folder lives under one temporary folder per test.
 */
using Phalanx.Desktop.Replays;
using Phalanx.Engine;

namespace Phalanx.Desktop.Tests.Replays;

/// <summary>
/// A run recorded on the headless host plays back to the same outcome; a replay made with other content,
/// or into a data folder that holds saves, is refused before anything starts.
/// </summary>
[Collection(GameWorldsCollection.Name)]
public sealed class ReplayRoundTripTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("phalanx-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_autoplayed_level_recorded_headless_replays_to_the_same_outcome()
    {
        var file = Path.Combine(_folder, "run.replay");
        var recorded = Run(new LaunchOptions { Headless = true, Autoplay = 1, Seed = 3, DataDir = Path.Combine(_folder, "a"), RecordPath = file }, out var recordCode);
        Assert.Null(recordCode);
        var replay = ReplayFile.Read(file);
        Assert.Equal(3, replay.Seed);
        // A long run gives the two sides many frames in which to drift apart, so equal outcomes
        // mean something.
        Assert.True(replay.FrameCount > 600, $"{replay.FrameCount} frames");
        Assert.Contains("level=2", replay.Outcome, StringComparison.Ordinal);

        // Neither the seed nor autoplay is passed here, so an equal outcome has to come from what
        // the file holds. The data folder is a new one, since playback is refused over existing
        // saves.
        var played = Run(new LaunchOptions { Headless = true, DataDir = Path.Combine(_folder, "b"), ReplayPath = file }, out var replayCode);

        // Playback reports 0 on success, while a recording run has no code at all (null above).
        Assert.Equal(0, replayCode);
        Assert.Equal(recorded, played);
    }

    [Fact]
    public void The_developer_start_options_are_kept_in_the_file()
    {
        var file = new ReplayFile { Seed = 1, ContentVersion = new string('a', 64), Dev = true, StartLevel = 3, Survive = "Survive_05", PerkObjects = true, SurviveStage = 6 };
        file.Add(new ReplayFrame(1 / 60.0, 0, 0, false, 0, 0, false, 0, 0, 0, 540, 960));

        var back = ReplayFile.Parse("x.replay", file.Write());

        Assert.Equal((true, 3, "Survive_05", true, 6), (back.Dev, back.StartLevel, back.Survive, back.PerkObjects, back.SurviveStage));
        // Stage 0 is below the accepted range. If the wording of the written line changed, Replace
        // would alter nothing and this assertion would fail.
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse("x.replay", file.Write().Replace("survive-stage 6", "survive-stage 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_replay_of_other_content_is_refused_with_both_versions()
    {
        var file = Path.Combine(_folder, "old.replay");
        var text = File.ReadAllText(Corpus("short.replay"));
        var version = ReplayFile.Parse("short.replay", text).ContentVersion;
        // The substitute has the usual 64 characters, so the file still parses and the refusal
        // comes from comparing versions, not from the format.
        File.WriteAllText(file, text.Replace(version, new string('0', 64), StringComparison.Ordinal));
        var options = new LaunchOptions { Headless = true, DataDir = Path.Combine(_folder, "c"), ReplayPath = file };

        var e = Assert.Throws<StartupException>(() => ReplaySession.Prepare(ref options));

        Assert.Contains("recorded with other content", e.Message, StringComparison.Ordinal);
        Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
        // Prepare must refuse before it creates the data folder, so the folder's absence shows the
        // order of the steps.
        Assert.False(Directory.Exists(Path.Combine(_folder, "c")), "nothing is written before the check");
    }

    [Fact]
    public void A_replay_never_writes_over_a_data_folder_that_holds_saves()
    {
        var file = Path.Combine(_folder, "run.replay");
        var content = Engine.Content.ContentStore.FindDefaultRoot()!;
        // Puts the current content version into the old recording. Otherwise the version check
        // could refuse it first and the data folder check would not be reached.
        File.WriteAllText(file, File.ReadAllText(Corpus("short.replay")).Replace(ReplayFile.Parse("x", File.ReadAllText(Corpus("short.replay"))).ContentVersion, ContentVersion.Of(content), StringComparison.Ordinal));
        var data = Directory.CreateDirectory(Path.Combine(_folder, "d")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        var options = new LaunchOptions { Headless = true, DataDir = data, ReplayPath = file };

        var e = Assert.Throws<StartupException>(() => ReplaySession.Prepare(ref options));

        Assert.Contains("needs a fresh data folder", e.Message, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    internal static string Corpus(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", "Corpus", name);

    /// <summary>What Program does for a headless run: the outcome line, and the replay's exit code.</summary>
    private static string Run(LaunchOptions options, out int? code)
    {
        // Prepare takes the options by reference and may change them, so it must come before the
        // world is created and run from them.
        var session = ReplaySession.Prepare(ref options)!;
        var world = WorldSetup.Create(options, session.Clock, out _, out var log);
        try
        {
            session.Attach(world);
            HeadlessRunner.Run(options, world);
            code = session.Finish(world);
            // The outcome is read from the live world, before the finally block disposes it.
            return ReplayOutcome.Of(world, world.Time.FrameCount);
        }
        finally
        {
            world.Dispose();
            // The log is closed after the world, and both before the test's Dispose deletes the
            // folder that holds the data.
            log?.Dispose();
        }
    }
}
