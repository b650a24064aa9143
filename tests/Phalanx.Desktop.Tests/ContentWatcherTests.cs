/*
 * Drives the content watcher on a private copy of the content folder, so edits never touch the
 * real files. Each test loads a file first to put a copy in the content store, rewrites it on
 * disk, calls Check directly instead of waiting for a file event, and loads it again. Object
 * identity then tells whether the store kept the old copy or read a new one.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Desktop.Tests;

/// <summary>--watch on a copy of the content folder: a good edit replaces the loaded copy, a bad one is reported and the old copy stays.</summary>
[Collection(GameWorldsCollection.Name)]
public sealed class ContentWatcherTests : IDisposable
{
    private const string Level = "levels/Level_04";
    private readonly string _root = Directory.CreateTempSubdirectory("phalanx-watch-").FullName;
    private readonly World _world;
    private readonly MemoryLogSink _log = new();
    private readonly ContentWatcher _watcher;

    public ContentWatcherTests()
    {
        Copy(ContentStore.FindDefaultRoot()!, _root);
        // The world must read from the copied folder, because the watcher checks files there and
        // the tests compare what this world loads.
        _world = new World(new WorldOptions { Seed = 1, ContentRoot = _root, ComponentAssemblies = [typeof(Phalanx.Game.GameInfo).Assembly] });
        // The sink is added before the watcher exists, so whatever the watcher reports through
        // this log is caught.
        _world.Log.AddSink(_log);
        _watcher = new ContentWatcher(_world, _root);
    }

    public void Dispose()
    {
        // The watcher goes first, since it works on the world and the folder, and the folder is
        // deleted only when both are done with it.
        _watcher.Dispose();
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void An_edited_level_file_that_passes_its_check_is_read_again_at_the_next_load()
    {
        var before = _world.Content.LoadSettings<LevelFile>(Level);
        var path = Path.Combine(_root, Level + ".json");
        // The edit depends on the level holding exactly this text. If the cell size in the content
        // changes, Replace does nothing and the check for 1.5 below fails.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"cellSize\": 1.25", "\"cellSize\": 1.5", StringComparison.Ordinal));

        Assert.True(_watcher.Check(_world, path));

        var after = _world.Content.LoadSettings<LevelFile>(Level);
        Assert.NotSame(before, after);
        Assert.Equal(1.5f, after.CellSize);
        Assert.True(_log.Contains("content/levels/Level_04.json reloaded"));
    }

    /// <summary>
    /// The first text is not valid JSON, while the second is valid JSON with an unknown level type,
    /// so both reading and checking have to refuse a file.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"General\", \"grid\": [ / ] }")]
    [InlineData("{ \"type\": \"Nonsense\" }")]
    public void A_level_file_that_fails_its_check_is_reported_and_the_last_good_copy_stays(string text)
    {
        var before = _world.Content.LoadSettings<LevelFile>(Level);
        var path = Path.Combine(_root, Level + ".json");
        File.WriteAllText(path, text);

        Assert.False(_watcher.Check(_world, path));

        // The same object comes back although the file on disk is now broken, so the refused edit
        // did not drop the loaded copy.
        Assert.Same(before, _world.Content.LoadSettings<LevelFile>(Level));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("content/levels/Level_04.json:", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, _watcher.Refused);
    }

    [Fact]
    public void A_broken_settings_file_is_reported_with_its_field()
    {
        const string bonus = "Settings/Levels/BonusLevelSettings";
        var before = _world.Content.LoadSettings<Phalanx.Game.Economy.Rewards.BonusLevelSettings>(bonus);
        var path = Path.Combine(_root, bonus + ".json");
        // A word where the timer's value belongs parses as JSON but does not fit the field, which
        // lets the message name 'timer'.
        File.WriteAllText(path, "{ \"timer\": \"soon\" }");

        Assert.False(_watcher.Check(_world, path));

        Assert.Same(before, _world.Content.LoadSettings<Phalanx.Game.Economy.Rewards.BonusLevelSettings>(bonus));
        var error = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("BonusLevelSettings.json: field 'timer'", error.Message, StringComparison.Ordinal);
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
