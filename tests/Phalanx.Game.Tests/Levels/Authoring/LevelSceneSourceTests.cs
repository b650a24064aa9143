/*
 * Loads shipped levels through LevelsWorld and compares the built scene with the data it came
 * from: the layout, the level file, the lighting settings or the warm-up list. Expected numbers
 * are mostly computed from that data, so a redesigned level need not break a test, while a few
 * fixed names and values pin particular levels. The usual path is LoadNow, sometimes a host step
 * so that components run a frame, then a search of the world. Single is the common lookup and
 * doubles as a check that exactly one such component exists.
 */
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Authoring;

[Collection(StaticsCollection.Name)]
public sealed class LevelSceneSourceTests : IDisposable
{
    private readonly LevelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fails on zero matches as well as on two or more, so callers also prove that nothing was
    /// built twice or left behind.
    /// </summary>
    private T Single<T>()
        where T : class
    {
        var all = new List<T>();
        _world.World.FindAll(all);
        return Assert.Single(all);
    }

    [Fact]
    public void A_level_file_builds_its_floor_elements_navigation_start_and_camera()
    {
        _world.LoadNow("Level_01");

        var data = Single<LevelSceneData>();
        Assert.Equal("Level_01", data.Level!.SceneName);
        var layout = data.Layout!;
        var tiles = layout.Map.GetActiveTiles();
        var floors = new List<MapElementFloor>();
        _world.World.FindAll(floors);
        // Floors are expected for each active tile whose palette entry has the Floor flag,
        // whatever the tile's name, so a new floor-bearing tile is counted without a change here.
        Assert.Equal(tiles.Count(t => layout.Palette.Find(t.Name)!.Floor), floors.Count);
        // Wall objects are recognised by the prefix "Wall " with its trailing space, directly
        // under the Map root. Renaming them or nesting them deeper would make this count drop.
        var walls = _world.World.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "Map").Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Wall ", StringComparison.Ordinal));
        Assert.Equal(tiles.Count(t => t.Name == "Wall"), walls);

        var grid = _world.Navigation.Grid!;
        Assert.Equal(layout.Map.Width, grid.Width);
        Assert.Equal(layout.Map.Height, grid.Height);
        // Checks each cell rather than a total, because a mirrored or shifted grid could still
        // have the right number of walkable cells. Mask and grid share the same x and y indexing.
        for (var y = 0; y < grid.Height; y++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                Assert.Equal(layout.Mask.Walkable[x, y], grid.IsCellWalkable(x, y));
            }
        }

        // A level with no start tile, or with two, fails here before any position is compared.
        var start = tiles.Single(t => t.Name == TileNames.Start);
        var squadStart = _world.World.Scenes.ActiveScene!.RootObjects.Single(o => o.Name == "SquadStart");
        Assert.Equal(layout.CellCenter(start.Column, start.Row), squadStart.Transform.Position);
        // A squad placed on a blocked cell could match the layout's centre and still be unable to
        // move, so walkability is checked separately.
        Assert.True(grid.IsWalkable(squadStart.Transform.Position));
        var rig = Single<CameraController>();
        Assert.NotNull(rig.Camera);
        // The rig itself stands on the squad's start.
        Assert.Equal(squadStart.Transform.Position, rig.Transform.Position);
    }

    [Fact]
    public void Placed_elements_carry_the_parameters_of_their_symbol()
    {
        _world.LoadNow("Level_01");

        var parameters = new List<TileParameters>();
        _world.World.FindAll(parameters);

        var pairs = parameters.Where(p => p.Symbol == '2').ToList();
        // Assert.All passes on an empty list, so the pairs must be shown to exist first.
        Assert.NotEmpty(pairs);
        // The fallback passed to GetInt is 0, so a missing "count" gives 0 and fails instead of
        // passing unnoticed.
        Assert.All(pairs, p => Assert.Equal(2, p.GetInt("count", 0)));
        Assert.All(parameters.Where(p => p.Symbol == 'b'), p => Assert.Equal(2, p.GetInt("group", 0)));
        Assert.All(parameters.Where(p => p.Symbol == 'B'), p => Assert.Equal("Shooter", p.GetString("enemy")));
        var wall = parameters.First(p => p.Tile!.Name == "Wall");
        // A plain wall still has a TileParameters component, but with no values in it.
        Assert.Empty(wall.Values);
    }

    [Fact]
    public void The_level_lighting_replaces_the_scene_light()
    {
        // This light must exist before the load, since the test is about the level's light taking
        // over from one already in the world.
        var oldSun = _world.World.CreateObject("Old sun").AddComponent<DirectionalLight>();
        _world.LoadNow("Level_21");

        Single<RenderSettingsApplier>().Initialize();
        _world.Host.Step();

        Assert.True(oldSun.SceneObject.IsDestroyed);
        // Single also proves that the old light is no longer found next to the new one.
        var sun = Single<DirectionalLight>();
        Assert.Equal("Sun", sun.SceneObject.Name);
        // Expected values are read from the Glacier settings themselves, so tuning that asset
        // needs no change here. The type check comes first because the skybox colours exist only
        // on the skybox kind.
        var lighting = Assert.IsType<LightingSceneSkyboxSettings>(LightingSceneSettings.Load(_world.World.Content, "Settings/Lighting/Glacier"));
        var render = _world.World.RenderSettings;
        Assert.Equal(AmbientMode.Skybox, render.AmbientMode);
        Assert.Equal(lighting.SkyBoxMaterial.Top, render.SkyboxTop);
        Assert.Equal(lighting.AmbientIntensity, render.AmbientIntensity);
        Assert.Equal(lighting.FogStart, render.FogStart);
    }

    [Fact]
    public void The_campaign_template_plays_the_shipped_levels_in_order()
    {
        var controller = _world.World.Instantiate(LevelFileValidator.CONTROLLER_TEMPLATE).GetComponent<LevelsController>()!;

        Assert.Equal(3, controller.Locations.Count);
        var first = controller.CreateLocationLevel();
        Assert.Equal("Level_01", first.SceneName);
        Assert.Same(controller.Locations[0].ColorSchemeSettings, controller.CurrentLocationInfo.ColorSettings);
        // Indexes count from zero: this is the fifth level of the third location.
        Assert.Equal(LevelType.GeneralBonus, controller.Locations[2].Levels[4].Type);

        // Closes the loop: the name that the progression hands out must be one the scene source
        // can load.
        _world.LoadNow(first.SceneName);
        Assert.Equal("Level_01", Single<LevelSceneData>().Level!.SceneName);
    }

    [Theory]
    [InlineData("Level_01", typeof(Phalanx.Game.Core.GameController), typeof(Phalanx.Game.Squad.Controller.PlayerController), false)]
    [InlineData("Level_08", typeof(Phalanx.Game.Core.GameControllerSurvive), typeof(Phalanx.Game.Squad.Controller.PlayerControllerSurvive), true)]
    [InlineData("Survive_01", typeof(Phalanx.Game.Core.GameControllerSurvive), typeof(Phalanx.Game.Squad.Controller.PlayerControllerSurviveMerge), true)]
    public void Every_level_scene_has_its_managers_and_survive_kinds_their_generator(string level, Type controller, Type squad, bool survive)
    {
        var scene = _world.LoadNow(level);
        _world.Host.Step();

        var game = Phalanx.Game.Core.GameController.Instance!;
        Assert.IsType(controller, game);
        // Instance is static, so comparing scenes shows that the manager belongs to the level just
        // loaded.
        Assert.Equal(scene, game.SceneObject.Scene);
        Assert.IsType(squad, game.PlayerController);
        Assert.Equal(scene, game.PlayerController!.SceneObject.Scene);
        Assert.NotNull(Phalanx.Game.Core.Utils.ScoreController.Instance);
        var generator = Phalanx.Game.Levels.Survive.EnemyGenerator.Instance;
        // Checked in both directions: survive levels must have a generator and other levels must
        // not.
        Assert.Equal(survive, generator is not null);
        if (generator is not null)
        {
            var stages = _world.World.Content.LoadSettings<LevelFile>("levels/" + level).Survive!.Stages;
            Assert.Equal(stages.Count, generator.WavesCount);
            // Compares totals stage by stage and in order. A stage listing 3 of one enemy and 4 of
            // another must give a TotalCount of 7.
            Assert.Equal(stages.Select(s => s.Enemies.Sum(e => e.Count)), generator.Stages.Select(s => s.TotalCount));
        }
    }

    [Fact]
    public void A_level_scene_parks_its_warm_up_effects_and_hands_them_out_once_active()
    {
        var scene = _world.LoadNow("Level_01");
        var content = _world.World.Content;
        var pool = _world.World.Pool;
        var warmup = content.LoadSettings<Phalanx.Engine.Pooling.PoolWarmupSettings>(LevelSceneSource.POOL_WARMUP);
        Assert.NotEmpty(warmup.Entries);
        // Each entry must have exactly its configured count parked, neither fewer nor extra.
        foreach (var entry in warmup.Entries)
        {
            Assert.Equal(entry.Count, pool.ParkedCount(entry.Template!));
        }

        var hit = content.LoadTemplate("FX/Hit_FX");
        // Taken before the Get below. An unchanged count afterwards means the effect came from the
        // parked ones and was not newly built.
        var built = pool.BuiltCount;
        _world.World.Scenes.SetActive(scene);
        var spark = pool.Get(hit, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Same(scene, spark.Scene);
        Assert.True(spark.ActiveInHierarchy);
        Assert.Equal(built, pool.BuiltCount);
    }

    [Fact]
    public void A_bunker_gets_the_level_waves_and_an_arena_the_level_boss()
    {
        _world.LoadNow("Level_14");
        var spawner = Single<Phalanx.Game.Levels.Bunker.BunkerSpawner>();
        var waves = _world.World.Content.LoadSettings<LevelFile>("levels/Level_14").Bunker!.Waves;
        Assert.Equal(waves.Select(w => w.Delay), spawner.Waves.Select(w => w.Delay));
        // Enemy counts are summed per wave, so this checks wave sizes and their order but not
        // which enemies they hold.
        Assert.Equal(waves.Select(w => w.Enemies.Sum(e => e.Count)), spawner.Waves.Select(w => w.Enemies.Sum(e => e.Count)));
        Assert.NotNull(spawner.SpawnPoint);

        // The second load runs in the same world, with the bunker level loaded before it.
        _world.LoadNow("Level_20");
        var arena = Single<Phalanx.Game.Levels.MapObjects.MapObjectBossFight>();
        Assert.Equal("Enemies/Boss_2", arena.BossTemplate!.Path);
    }
}
