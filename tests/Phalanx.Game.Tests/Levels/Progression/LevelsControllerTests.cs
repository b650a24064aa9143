/*
 * Tests the saved level progress: the position within locations, attempts, survive levels and the
 * bunker fight. CreateController configures a controller from a LevelSet and activates it, which
 * loads levels_data.dat or creates it; Win then moves the position on. A second CreateController
 * in the same world acts as a restart, because the new controller reads what the earlier one
 * saved. The one-based level number lives apart from that file, in the preferences behind
 * Saves.CurrentLevel, so many tests check that both agree.
 */
using System.Formats.Nrbf;
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.Tests.Levels.Fixtures;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Levels.Progression;

[Collection(StaticsCollection.Name)]
public sealed class LevelsControllerTests : IDisposable
{
    private readonly CoreWorld _world = new();

    public void Dispose() => _world.Dispose();

    private LevelsController CreateController(LevelSet set, bool unlocked = false, IEnumerable<LevelType>? pattern = null)
    {
        // Configured while inactive, so the record loads with the data in place, as from a template.
        var obj = _world.World.CreateObject("LevelsController");
        obj.SetActive(false);
        var controller = obj.AddComponent<LevelsController>();
        controller.Configure(set.Locations, set.AllLevels, set.SurviveLevels, unlocked, pattern);
        // Activation starts the load, so content that the load refuses throws out of this call.
        obj.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Each round adds one attempt and one step forward. With ten levels to a location, 30 wins
    /// from a fresh save end at level 0 of location 3, the first generated one.
    /// </summary>
    private static void Win(LevelsController controller, int times)
    {
        for (var i = 0; i < times; i++)
        {
            controller.CreateLocationLevel();
            controller.OnLevelStarted();
            controller.OnLevelCompleted();
        }
    }

    [Fact]
    public void Fresh_install_plays_the_first_level_and_saves_the_record_at_once()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);

        // The file exists as soon as the controller has loaded, before any level is created or
        // won.
        Assert.True(File.Exists(Path.Combine(_world.Saves.DataPath, "levels_data.dat")));
        Assert.Equal(0, controller.CurrentLocationIndex);
        Assert.Equal(0, controller.CurrentLocationLevelIndex);
        Assert.Equal(1, Saves.CurrentLevel.Value);
        Assert.Same(set.Locations[0].Levels[0], controller.CreateLocationLevel());
        Assert.Equal("L0_0", controller.CurrentLevelTemplate!.SceneName);
    }

    [Fact]
    public void A_level_number_lost_from_the_preferences_is_rebuilt_from_the_saved_position_in_a_generated_location()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);
        Win(controller, 43);
        // Ten levels to a location: 43 wins are 4 x 10 + 3, and the one-based number of the next
        // level is 44.
        Assert.Equal((4, 3, 44), (controller.CurrentLocationIndex, controller.CurrentLocationLevelIndex, Saves.CurrentLevel.Value));

        // The preferences lose the number (reset, set aside or refused); levels_data keeps its place.
        Saves.Store.DeleteKey(Saves.CURRENT_LEVEL_KEY);
        _world.World.Prefs.Flush();
        _world.World.Destroy(controller.SceneObject);
        _world.Saves.Restart();
        // Without its key the number falls back to 1, while the file still holds location 4, level
        // 3.
        Assert.Equal(1, Saves.CurrentLevel.Value);

        var again = CreateController(set);
        Assert.Equal(4, again.CurrentLocationIndex);
        // Worked out from the stored position: 4 x 10 + 3 + 1.
        Assert.Equal(44, Saves.CurrentLevel.Value);
        Assert.Contains(_world.LogLines.Lines, l => l.Message.Contains("rebuilt from levels_data as 44", StringComparison.Ordinal));
    }

    [Fact]
    public void Thirty_wins_over_three_locations_generate_a_stronger_location_reusing_the_first_colours()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);

        Win(controller, 29);
        Assert.Equal(2, controller.CurrentLocationIndex);
        // Location 2 is the last authored one and takes its levels from the LevelSet, so there are
        // no generated names to store yet.
        Assert.Null(controller.CurrentLocationLevelNames);
        Win(controller, 1);

        Assert.Equal(3, controller.CurrentLocationIndex);
        Assert.Equal(3, controller.LastCompleteLocationIndex);
        Assert.Equal(0, controller.CurrentLocationLevelIndex);
        Assert.Equal(31, Saves.CurrentLevel.Value);
        var generated = controller.GetLocationLevels();
        Assert.Equal(LevelSet.Pattern, generated.Select(l => l!.Type));
        // The pattern may ask for a kind several times, but no template is used twice within a
        // location.
        Assert.Equal(10, generated.Distinct().Count());
        // Colours go round the three authored locations: location 3 takes those of location 0, and
        // location 4 those of location 1.
        Assert.Same(set.Locations[0].ColorSchemeSettings, controller.CurrentLocationInfo.ColorSettings);
        Assert.Same(set.Locations[0], controller.GetCurrentLocationSettings);
        // Strength rises by a fixed step for each generated location: power is 400 at location 3
        // and 500 at location 4, and the health factor is 2.5 and then 3.
        Assert.Equal(300f + 100f, controller.EnemyLocationPower);
        Assert.Equal(2f + 0.5f, controller.CurrentLocationInfo.EnemyHpCoeff);

        Win(controller, 10);

        Assert.Equal(4, controller.CurrentLocationIndex);
        // Stays at 3 although a generated location was finished; only CurrentLocationIndex moves
        // on.
        Assert.Equal(3, controller.LastCompleteLocationIndex);
        Assert.Equal(300f + 200f, controller.EnemyLocationPower);
        Assert.Equal(2f + 1.0f, controller.CurrentLocationInfo.EnemyHpCoeff);
        Assert.Same(set.Locations[1].ColorSchemeSettings, controller.CurrentLocationInfo.ColorSettings);
        Assert.Equal(LevelSet.Pattern, controller.GetLocationLevels().Select(l => l!.Type));
        Assert.Equal(41, Saves.CurrentLevel.Value);
        Assert.Equal(10, controller.GetLocationLevels().Distinct().Count());
    }

    [Fact]
    public void A_lost_level_only_counts_the_attempt()
    {
        var controller = CreateController(LevelSet.ThreeLocations());
        Win(controller, 2);

        controller.CreateLocationLevel();
        // No completion follows: the two wins and this start make three attempts, while the
        // position stays at index 2 and the level number at 3.
        controller.OnLevelStarted();

        Assert.Equal(3, controller.LevelAttempt);
        Assert.Equal(2, controller.CurrentLocationLevelIndex);
        Assert.Equal(3, Saves.CurrentLevel.Value);
    }

    [Fact]
    public void A_kind_without_templates_is_skipped_in_a_generated_location()
    {
        var set = LevelSet.ThreeLocations();
        // The kind is taken out of the shared pool here and out of each location below, so neither
        // source can supply a boss level.
        set.AllLevels.RemoveAll(l => l.Type == LevelType.GeneralBoss);
        foreach (var location in set.Locations)
        {
            location.Levels.RemoveAll(l => l.Type == LevelType.GeneralBoss);
        }

        var controller = CreateController(set);
        // Without the boss each authored location has nine levels, so 27 wins, not 30, reach the
        // first generated one.
        Win(controller, 27);

        Assert.Equal(3, controller.CurrentLocationIndex);
        Assert.Equal(9, controller.GetLocationLevels().Count);
        Assert.DoesNotContain(controller.GetLocationLevels(), l => l!.Type == LevelType.GeneralBoss);
    }

    [Fact]
    public void Too_few_templates_for_the_pattern_are_refused_when_the_record_loads()
    {
        var set = LevelSet.ThreeLocations();
        // The pattern asks for General seven times and a template may not repeat within a
        // location, so a pool of six cannot fill it.
        var generals = set.AllLevels.Where(l => l.Type == LevelType.General).Take(6).ToList();
        set.AllLevels.RemoveAll(l => l.Type == LevelType.General && !generals.Contains(l));

        var e = Assert.Throws<ContentException>(() => CreateController(set));

        Assert.Contains("General 7 times but only 6", e.Message, StringComparison.Ordinal);
        // The refusal comes before the first save, so a bad configuration leaves no record behind.
        Assert.False(File.Exists(Path.Combine(_world.Saves.DataPath, "levels_data.dat")));
    }

    [Fact]
    public void Getters_of_an_inactive_controller_neither_load_nor_write_and_EnsureLoaded_loads_once()
    {
        var set = LevelSet.ThreeLocations();
        var obj = _world.World.CreateObject("LevelsController");
        obj.SetActive(false);
        var controller = obj.AddComponent<LevelsController>();
        controller.Configure(set.Locations, set.AllLevels, set.SurviveLevels, isSurvivesUnlocked: false);
        var file = Path.Combine(_world.Saves.DataPath, "levels_data.dat");

        // These three getters answer from the configuration or with a default, without needing the
        // record.
        Assert.Null(controller.CurrentLevelTemplate);
        Assert.Equal(set.SurviveLevels.Count, controller.SurviveLevels.Count);
        Assert.False(controller.IsRewardAfterLevel);
        // The position exists only in the record, so asking for it too early throws instead of
        // loading it behind the caller's back.
        Assert.Throws<InvalidOperationException>(() => controller.CurrentLocationIndex);
        Assert.False(controller.IsLoaded);
        Assert.False(File.Exists(file));

        controller.EnsureLoaded();
        Assert.True(controller.IsLoaded);
        Assert.True(File.Exists(file));
        Assert.Equal(0, controller.CurrentLocationIndex);
        // Progress made between the two EnsureLoaded calls must still be there after the second,
        // which finds the record already loaded.
        controller.OnLevelCompleted();
        controller.EnsureLoaded();
        Assert.Equal(1, controller.CurrentLocationLevelIndex);
    }

    [Fact]
    public void A_stored_generated_scene_that_no_level_carries_is_replaced_by_a_level_of_its_slot_kind()
    {
        var set = LevelSet.ThreeLocations();
        // The scene names of location 1 serve as the stored list of generated location 5, and slot
        // 3, the current one, is given a name that no level carries.
        var names = set.AllLevels.Where(l => l.SceneName.StartsWith("L1_", StringComparison.Ordinal)).Select(l => l.SceneName).ToList();
        names[3] = "RemovedInAnUpdate";
        var stored = new LevelsController.Data();
        stored._locationsData._currentLocationIndex = 5;
        stored._locationsData._lastCompleteLocationIndex = 3;
        stored._locationsData._currentLevelIndex = 3;
        stored._locationsData._currentLocationLevels = names;
        // Saved before the controller exists, so its first load finds this record instead of
        // starting afresh.
        Saves.Save(LevelsController.FILE_NAME, stored, false);

        var controller = CreateController(set);
        var level = controller.CreateLocationLevel();

        Assert.Equal(LevelType.General, level.Type);
        // Slot 3 is left out because it holds the lost name; the replacement must not repeat a
        // level from another slot of the location.
        Assert.DoesNotContain(level.SceneName, names.Where((_, i) => i != 3));
        Assert.True(_world.LogLines.Contains("RemovedInAnUpdate"));
        var reloaded = Saves.Load<LevelsController.Data>(LevelsController.FILE_NAME)!;
        // The replacement is written back to the file, so the slot keeps the same level after a
        // restart.
        Assert.Equal(level.SceneName, reloaded._locationsData._currentLocationLevels![3]);
    }

    [Fact]
    public void A_generated_position_without_stored_levels_generates_them_on_load()
    {
        var stored = new LevelsController.Data();
        // Index 3 lies past the authored locations 0 to 2, and the record gets no level list, so
        // the load has to draw one from the pattern.
        stored._locationsData._currentLocationIndex = 3;
        stored._locationsData._lastCompleteLocationIndex = 3;
        Saves.Save(LevelsController.FILE_NAME, stored, false);

        var controller = CreateController(LevelSet.ThreeLocations());

        Assert.Equal(LevelSet.Pattern, controller.GetLocationLevels().Select(l => l!.Type));
        Assert.NotNull(controller.CreateLocationLevel());
    }

    [Fact]
    public void Survive_levels_unlock_one_after_another_and_a_win_resets_the_attempts()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);

        // The first survive level is open from the start; a later one opens with a win on the
        // level before it.
        Assert.True(controller.IsSurviveAvailable("Survive_0"));
        Assert.False(controller.IsSurviveAvailable("Survive_1"));
        // Null has two meanings here: the first level has none before it, and an unknown name is
        // not in the list.
        Assert.Null(controller.GetPreviousLevel("Survive_0"));
        Assert.Null(controller.GetPreviousLevel("NotASurvive"));
        Assert.Same(set.SurviveLevels[0], controller.GetPreviousLevel("Survive_1"));

        controller.CreateLevel(set.SurviveLevels[0]);
        // Two starts without a win count as two attempts and leave the next level closed.
        controller.OnSurviveLevelStarted();
        controller.OnSurviveLevelStarted();
        Assert.Equal(2, controller.GetSurviveData("Survive_0")!._attempts);
        Assert.False(controller.IsSurviveAvailable("Survive_1"));

        controller.OnSurviveLevelCompleted();

        var data = controller.GetSurviveData("Survive_0")!;
        Assert.Equal(0, data._attempts);
        Assert.Equal(1, data._winCounts);
        Assert.True(controller.IsSurviveComplete("Survive_0"));
        Assert.True(controller.IsSurviveAvailable("Survive_1"));
        Assert.False(controller.IsSurviveAvailable("Survive_2"));
    }

    [Fact]
    public void The_unlock_flag_opens_every_survive_level()
    {
        var controller = CreateController(LevelSet.ThreeLocations(), unlocked: true);

        // Nothing has been won, so without the flag this level would still be closed.
        Assert.True(controller.IsSurviveAvailable("Survive_2"));
    }

    [Fact]
    public void The_boss_level_asks_for_the_chest_screen()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);
        Assert.False(controller.IsRewardAfterLevel);

        // Index 9 is the tenth and last level of the location, its boss level.
        controller.CreateLevel(set.Locations[0].Levels[9]);

        Assert.True(controller.IsRewardAfterLevel);
    }

    [Fact]
    public void The_level_factory_makes_one_level_object_at_a_time()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);
        // Makes an empty object named after the scene, so the name shows which template the
        // current level object came from.
        controller.LevelFactory = template => _world.World.CreateObject(template.SceneName);

        controller.CreateLocationLevel();
        var first = controller.CurrentLevelObject!;
        controller.CreateLevel(set.Locations[0].Levels[1]);
        // The replaced level object is gone only once a frame has run.
        _world.Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal("L0_1", controller.CurrentLevelObject!.Name);
    }

    [Fact]
    public void An_active_controller_answers_the_screens_services_keeps_a_stand_in_and_takes_its_own_back_when_destroyed()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);
        controller.CreateLocationLevel();

        var levels = _world.World.GetService<ILevelsProgress>();
        var current = _world.World.GetService<ICurrentLevel>();
        Assert.NotNull(levels);
        Assert.Equal("L0_0", current!.SceneName);
        // A win reported through the screens' service moves the controller itself on, as the other
        // service shows.
        current.RecordWin();
        Assert.Equal(1, levels.CurrentLocationLevelIndex);

        var standIn = new FakeLevels();
        _world.World.SetService<ICurrentLevel>(standIn);
        // The second controller takes over ILevelsProgress but leaves ICurrentLevel alone, because
        // that slot now holds an object other than a controller.
        CreateController(set);
        Assert.Same(standIn, _world.World.GetService<ICurrentLevel>());
        Assert.NotSame(levels, _world.World.GetService<ILevelsProgress>());

        // The first controller no longer owns either service, so its removal must not clear the
        // second controller's registration or the fake.
        _world.World.Destroy(controller.SceneObject);
        _world.Host.Step();
        Assert.NotNull(_world.World.GetService<ILevelsProgress>());
        Assert.Same(standIn, _world.World.GetService<ICurrentLevel>());
    }

    [Fact]
    public void The_record_survives_a_restart_and_decodes_with_the_runtime_reader_into_its_member_names()
    {
        var set = LevelSet.ThreeLocations();
        var controller = CreateController(set);
        // 31 wins are 3 x 10 + 1, which puts the record in a generated location whose level names
        // must be stored too.
        Win(controller, 31);
        controller.CreateLevel(set.SurviveLevels[1]);
        controller.OnSurviveLevelCompleted();
        // One wave has an entry and one is empty, so the empty wave must come back as well. No
        // save call follows, so the assignment alone has to reach the record.
        controller.CurrentBunkerFightInfo = new LevelsController.BunkerFightInfo
        {
            _sceneName = "L0_2",
            _waves = { new() { new BunkerEnemySerializedInfo { _enemyPrefabName = "Melee", _remainCount = 2, _wave = 1 } }, new() },
        };

        var again = CreateController(set);

        Assert.Equal(3, again.CurrentLocationIndex);
        Assert.Equal(1, again.CurrentLocationLevelIndex);
        Assert.Equal(31, again.LevelAttempt);
        // The generated list must be read back as it was, not drawn anew.
        Assert.Equal(controller.CurrentLocationLevelNames, again.CurrentLocationLevelNames);
        Assert.Equal(1, again.GetSurviveData("Survive_1")!._winCounts);
        var fight = again.CurrentBunkerFightInfo!;
        Assert.Equal("L0_2", fight._sceneName);
        Assert.Equal(2, fight._waves.Count);
        Assert.Equal(("Melee", 2, 1), (fight._waves[0][0]._enemyPrefabName, fight._waves[0][0]._remainCount, fight._waves[0][0]._wave));
        Assert.Empty(fight._waves[1]);

        using var file = File.OpenRead(Path.Combine(_world.Saves.DataPath, "levels_data.dat"));
        // Reads the file with the platform's own decoder instead of the game's loader, so the
        // checks below see the stored layout itself.
        var root = NrbfDecoder.DecodeClassRecord(file);
        Assert.Equal("Phalanx.Game.Levels.LevelsController+Data", root.TypeName.FullName);
        Assert.Equal(new[] { "_locationsData", "_survivesData" }, root.MemberNames);
        var locations = root.GetClassRecord("_locationsData")!;
        // Names and their order are part of the stored format: renaming, adding or moving a field
        // in the record fails here.
        Assert.Equal(
            new[] { "_attempt", "_lastCompleteLocationIndex", "_currentLocationIndex", "_currentLevelIndex", "_currentLocationLevels", "_colorSchemeId", "_bunkerFightInfo" },
            locations.MemberNames);
        Assert.Equal(3, locations.GetInt32("_currentLocationIndex"));
        // A string that was never set is still stored as a member, with null as its value.
        Assert.Null(locations.GetString("_colorSchemeId"));
        var bunker = locations.GetClassRecord("_bunkerFightInfo")!;
        Assert.Equal(new[] { "_sceneName", "_waves" }, bunker.MemberNames);
        var survives = root.GetClassRecord("_survivesData")!;
        Assert.Equal(new[] { "_survives" }, survives.MemberNames);
    }
    /// <summary>
    /// Start levels count from one: 23 lies 22 levels past the first, so location 2, index 2, and
    /// 33 falls in generated location 3. With the options disabled the start level is ignored and
    /// the save begins at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 23, 2, 2, 23)]
    [InlineData(true, 1, 0, 0, 1)]
    [InlineData(true, 33, 3, 2, 33)]
    [InlineData(false, 23, 0, 0, 1)]
    public void A_developer_start_level_places_a_fresh_save_there_and_leaves_an_existing_one(bool dev, int startLevel, int location, int levelIndex, int currentLevel)
    {
        // Registered before the controller is created, because the start level is applied while
        // the record loads.
        _world.World.SetService(new Phalanx.Game.UI.DevOptions { Enabled = dev, StartLevel = startLevel });
        var set = LevelSet.ThreeLocations();

        var controller = CreateController(set);

        Assert.Equal((location, levelIndex, currentLevel), (controller.CurrentLocationIndex, controller.CurrentLocationLevelIndex, Saves.CurrentLevel.Value));
        Assert.NotNull(controller.CreateLocationLevel());
        Win(controller, 1);
        // A record now exists, so the same options must not move it back: a start at 23 with one
        // win continues at 24.
        var again = CreateController(set);
        Assert.Equal(currentLevel + 1, Saves.CurrentLevel.Value);
        Assert.Equal(controller.CurrentLocationLevelIndex, again.CurrentLocationLevelIndex);
    }
}
