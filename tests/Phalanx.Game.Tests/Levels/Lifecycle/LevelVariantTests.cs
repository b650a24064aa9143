/*
 * Checks what sets the campaign's level kinds apart, and how a location's colours reach a loaded
 * level. Fights are driven by raising game events with probe bunkers and arenas, which record the
 * squad they were started with. Objects that belong to the level scene are added through the
 * SceneExtras hook, set before StartApplication. The last test has the scene loader refuse a
 * level's scene and checks that the level stays without one.
 */
using System.Numerics;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>The goals of the campaign variants and the colour scheme of a loaded level.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelVariantTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1, typeof(LevelGeneral), LevelType.General, "Level")]
    [InlineData(5, typeof(LevelBonus), LevelType.GeneralBonus, "LevelBonus")]
    [InlineData(8, typeof(LevelGeneralSurvive), LevelType.GeneralSurvive, "LevelSurvive")]
    [InlineData(10, typeof(LevelGeneralBoss), LevelType.GeneralBoss, "LevelBoss")]
    public void Each_level_kind_gets_its_class(int levelNumber, Type type, LevelType kind, string mode)
    {
        _w.AdvanceTo(levelNumber);
        _w.StartApplication();

        // The type must match exactly: a derived class would not pass for LevelGeneral.
        Assert.IsType(type, _w.Level);
        Assert.Equal(kind, _w.Level.LevelType);
        Assert.Equal(mode, _w.Level.LevelMode);
        Assert.Same(_w.Level.SceneObject, _w.Levels.CurrentLevelObject);
    }

    [Fact]
    public void A_bunker_fight_moves_the_squad_to_the_bunker_and_then_starts()
    {
        // Assigned by the hook while the scene is built, so both are null until StartApplication
        // has run.
        ProbeBunker? bunker = null;
        TriggerObject? trigger = null;
        _w.SceneExtras = scene =>
        {
            bunker = _w.World.CreateObject("Bunker").AddComponent<ProbeBunker>();
            bunker.Transform.Position = new Vector3(4f, 0f, 20f);
            var triggerObject = _w.World.CreateObject("Trigger", bunker.SceneObject);
            triggerObject.Transform.Position = new Vector3(4f, 0f, 16f);
            trigger = triggerObject.AddComponent<TriggerObject>();
            bunker.SetTriggerObject(trigger);
        };
        _w.StartApplication();

        GameEvents.RaiseBunkerFightStarted(bunker!);

        Assert.Same(_w.Squad, Assert.Single(bunker!.StartedWith));
        // The probe notes the squad's position as the fight starts, so the move must come first.
        // The target is the trigger at z = 16, not the bunker at z = 20.
        Assert.Equal(trigger!.Transform.Position, bunker.SquadPositionAtStart);
    }

    [Fact]
    public void A_boss_fight_starts_with_the_squad_holds_input_for_a_second_and_the_boss_death_wins()
    {
        _w.AdvanceTo(10);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        var fight = _w.World.CreateObject("Arena").AddComponent<ProbeBossFight>();

        GameEvents.RaiseBossFightTriggered(fight);
        Assert.Same(_w.Squad, Assert.Single(fight.StartedWith));
        Assert.False(_w.Gui.IsInputAvailable);
        // 0.9 and then 1.1 seconds in total enclose the one-second hold from both sides.
        _w.Host.RunSeconds(0.9f);
        Assert.False(_w.Gui.IsInputAvailable);
        _w.Host.RunSeconds(0.2f);
        Assert.True(_w.Gui.IsInputAvailable);

        // The win comes from the end of the fight alone; no forced completion is raised.
        GameEvents.RaiseBossFightFinished(fight);
        _w.RunUntilResult();
        Assert.True(_w.Level.IsWin);
    }

    [Fact]
    public void Only_the_boss_level_listens_to_boss_fights()
    {
        // The first level is a general one, so neither event may start the fight or finish the
        // level.
        _w.StartApplication();
        var fight = _w.World.CreateObject("Arena").AddComponent<ProbeBossFight>();

        GameEvents.RaiseBossFightTriggered(fight);
        GameEvents.RaiseBossFightFinished(fight);
        _w.Host.Step(5);

        Assert.Empty(fight.StartedWith);
        Assert.False(_w.Level.IsBusy);
    }

    [Fact]
    public void The_colour_scheme_reaches_only_root_objects_of_the_level_scene_that_carry_a_target()
    {
        ProbeColorTarget? painted = null;
        ProbeColorTarget? nested = null;
        // A root object with a target, but in the main scene, which the colour scheme must not
        // touch.
        var mainTarget = _w.World.CreateObject("MainRoot").AddComponent<ProbeColorTarget>();
        _w.SceneExtras = scene =>
        {
            painted = _w.World.CreateObject("Painted").AddComponent<ProbeColorTarget>();
            var plain = _w.World.CreateObject("Plain");
            // Its parent is a root without a target, so this one is reached only if the search
            // goes below the roots.
            nested = _w.World.CreateObject("Nested", plain).AddComponent<ProbeColorTarget>();
        };

        _w.StartApplication();

        var scheme = _w.Set.Locations[0].ColorSchemeSettings!;
        Assert.Same(scheme, Assert.Single(painted!.Received));
        Assert.Empty(nested!.Received);
        Assert.Empty(mainTarget.Received);
        // Besides the targets, the scheme recolours the stored floor, obstacle and enemy
        // materials, looked up by their ids.
        var storage = MaterialsStorage.Load(_w.World);
        Assert.Equal(scheme.FloorColor, storage.GetMaterialById(ColorSchemeApplier.FLOOR_MATERIAL).Color);
        Assert.Equal(scheme.ObstacleColor, storage.GetMaterialById(ColorSchemeApplier.OBSTACLE_MATERIAL).Color);
        Assert.Equal(scheme.EnemyColor, storage.GetMaterialById(ColorSchemeApplier.ENEMY_MATERIAL).Color);
    }

    [Fact]
    public void A_level_without_a_scheme_keeps_its_materials()
    {
        var floor = MaterialsStorage.Load(_w.World).GetMaterialById(ColorSchemeApplier.FLOOR_MATERIAL);
        var before = floor.Color;

        // The scheme is taken from the location during loading, so it has to be removed before the
        // start.
        _w.Set.Locations[0].ColorSchemeSettings = null;
        _w.StartApplication();

        // Reads the material object fetched before the start, so a recolouring in place would show
        // here.
        Assert.Equal(before, floor.Color);
    }

    [Fact]
    public void A_refused_scene_load_leaves_the_level_uninitialised()
    {
        // Keeps the loader busy with another scene, so that the request made for the new level
        // right after it is refused.
        _w.SceneLoader.LoadScene("L0_5", Phalanx.Game.Core.SceneMode.Additive, false, null);
        _w.Creator.CreateLocationLevel(true);
        _w.Host.Step(10);

        // The level object exists all the same, but with no scene it never gets a squad.
        Assert.NotNull(Level.Instance);
        Assert.Null(_w.Level.LevelScene);
        Assert.Null(_w.Level.PlayerController);
    }
}
