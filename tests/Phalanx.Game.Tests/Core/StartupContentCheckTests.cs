/*
 * Runs the startup content check on the shipped files and on copies with one deliberate fault. The
 * constructor copies the shipped JSON tree into a temporary folder, so each test can damage a file
 * without touching the real content. The check returns a list of error texts, and an empty list
 * means the content passed. It also leaves settings in the store's cache, which one test uses to
 * show that the main scene was read ahead.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core;

/// <summary>The content check run before the game starts: the shipped content passes, a broken file is named.</summary>
public sealed class StartupContentCheckTests : IDisposable
{
    private readonly TempFolder _content = new();

    public StartupContentCheckTests()
    {
        var shipped = ContentStore.FindDefaultRoot()!;
        // Relative paths are kept, because content files refer to each other by path and the
        // expected messages contain those paths.
        foreach (var file in Directory.EnumerateFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_shipped_content_passes() =>
        Assert.Empty(StartupContentCheck.Run(new World(new WorldOptions { Seed = 1, ContentRoot = ContentStore.FindDefaultRoot(), ComponentAssemblies = [typeof(GameSetup).Assembly] }).Content));

    [Fact]
    public void The_main_scene_is_read_ahead_so_its_first_build_finds_its_settings_loaded()
    {
        var store = new World(new WorldOptions { Seed = 1, ContentRoot = ContentStore.FindDefaultRoot(), ComponentAssemblies = [typeof(GameSetup).Assembly] }).Content;
        // Shows that a new store starts without this entry, so finding it afterwards can only be
        // the work of the check.
        Assert.False(store.TryGetCachedSettings("Settings/Audio/SoundDirector", out _));

        Assert.Empty(StartupContentCheck.Run(store));

        Assert.True(store.TryGetCachedSettings("Settings/Audio/SoundDirector", out _));
    }

    /// <summary>
    /// Each row names a file, the text to find, its replacement and a fragment that some error must
    /// contain. The rows cover wrong types, malformed JSON, unknown or misspelt fields, nulls,
    /// references to missing content and numbers out of range, such as 1e39, which exceeds the
    /// largest float. Rows that insert "x": [ give the rest of the old array a new key, so the file
    /// stays well-formed JSON and only the intended field is wrong.
    /// </summary>
    [Theory]
    [InlineData("RewardSettingsLevel.json", "\"baseReward\": 500", "\"baseReward\": \"lots\"", "content/RewardSettingsLevel.json: field 'baseReward'")]
    [InlineData("Settings/Levels/BonusLevelSettings.json", "{", "[", "content/Settings/Levels/BonusLevelSettings.json")]
    [InlineData("Settings/Lighting/Ember.json", "\"fogStart\"", "\"fogBegin\"", "content/Settings/Lighting/Ember.json: field 'fogBegin'")]
    [InlineData("Settings/Locations/ColorSchemes/Dusk.json", "\"floorColor\": \"#", "\"floorColor\": \"#zz", "content/Settings/Locations/ColorSchemes/Dusk.json")]
    [InlineData("Settings/Formation/PlayerAllocation.json", "{", "{ \"nonsense\": 1,", "content/Settings/Formation/PlayerAllocation.json: field 'nonsense'")]
    [InlineData("MapObjects/Teleport.json", "\"triggerObject\"", "\"triggerObjekt\"", "content/MapObjects/Teleport.json")]
    [InlineData("Templates/Levels/LevelsController.json", "\"locationPattern\": [", "\"locationPattern\": 5, \"x\": [", "content/Templates/Levels/LevelsController.json")]
    [InlineData("Settings/Levels/TilePalette.json", "\"Templates/Levels/Tiles/Wall\"", "\"Templates/Levels/Tiles/Nope\"", "Nope")]
    [InlineData("Settings/Levels/TilePalette.json", "\"Templates/Levels/Tiles/Wall\"", "\"../../../etc/passwd\"", "passwd")]
    [InlineData("Settings/Levels/TilePalette.json", "\"mapItems\": [", "\"mapItems\": [ null,", "mapItems")]
    [InlineData("Settings/Levels/TilePalette.json", "\"mapItems\": [", "\"mapItems\": null, \"x\": [", "TilePalette")]
    [InlineData("Settings/Lighting/Meadow.json", "\"Templates/Levels/Sun_Meadow\"", "\"Templates/Levels/Sun_Nowhere\"", "Sun_Nowhere")]
    [InlineData("Settings/Lighting/Meadow.json", "\"kind\": \"Gradient\"", "\"kind\": \"Plasma\"", "Meadow")]
    [InlineData("Settings/Lighting/Meadow.json", "\"ambientMode\": \"Gradient\"", "\"ambientMode\": null", "Meadow")]
    [InlineData("Settings/Lighting/Meadow.json", "\"fogEnd\": 70", "\"fogEnd\": 1e39", "Meadow")]
    [InlineData("Settings/Levels/EnemyKinds.json", "\"Enemies/Melee_1\"", "\"Enemies/Nope\"", "Nope")]
    [InlineData("Settings/Levels/EnemyKinds.json", "\"Enemies/Melee_1\"", "null", "EnemyKinds")]
    [InlineData("Settings/Weapons/Pistol.json", "\"Weapons/Pistol\"", "\"Weapons/Nope\"", "Nope")]
    [InlineData("Settings/Weapons/Pistol.json", "\"pistolInfos\": [", "\"pistolInfos\": [ null,", "Pistol")]
    [InlineData("Settings/Weapons/Pistol.json", "\"tier\": 1,", "\"tier\": 2000000000,", "Pistol")]
    [InlineData("Settings/Weapons/Pistol.json", "\"cooldown\": 0.6,", "\"cooldown\": -1,", "Pistol")]
    [InlineData("levels/Level_30.json", "\"lighting\"", "\"grid\": null, \"lighting\"", "content/levels/Level_30.json:")]
    [InlineData("scenes/General.json", "\"Settings/Audio/SoundDirector\"", "\"Settings/Audio/Nope\"", "Nope")]
    [InlineData("scenes/General.json", "\"type\": \"SoundDirector\"", "\"type\": \"SoundDirektor\"", "SoundDirektor")]
    public void A_broken_settings_or_level_file_is_reported_with_its_file_and_field(string file, string find, string replace, string expected)
    {
        var path = Path.Combine(_content.Path, file);
        var text = File.ReadAllText(path);
        // Guards the test data: if the shipped file no longer contains the text, the row fails
        // here with a clear reason.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // Changing only the first match matters for short texts such as "{", where it hits the
        // opening brace of the root object and leaves nested ones alone.
        File.WriteAllText(path, ReplaceFirst(text, find, replace));

        // A new world gets its own content store, so the damaged file is read from disk and not
        // from an earlier cache.
        var errors = StartupContentCheck.Run(new World(new WorldOptions { Seed = 1, ContentRoot = _content.Path, ComponentAssemblies = [typeof(GameSetup).Assembly] }).Content);
        // One matching error is enough, since a single fault may cause several. The full list is
        // the failure message, which shows what was reported instead.
        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), string.Join(" | ", errors));
    }

    /// <summary>
    /// Needs the text to be present: IndexOf would otherwise return -1 and the slice would throw.
    /// The caller asserts this first.
    /// </summary>
    private static string ReplaceFirst(string text, string find, string replace)
    {
        var at = text.IndexOf(find, StringComparison.Ordinal);
        return text[..at] + replace + text[(at + find.Length)..];
    }
}
