/*
 * Checks that applying a colour scheme recolours the shared materials and reaches the targets in
 * the scene, and that the camera controller passes its colours on. xUnit builds a new instance for
 * each test, so each gets its own ContentWorld, disposed afterwards. The tests that call Apply
 * first make an empty scene active.
 */
using Phalanx.Engine.Rendering;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Lighting;

public sealed class ColorSchemeApplierTests : IDisposable
{
    private readonly ContentWorld _content = new();

    public void Dispose() => _content.Dispose();

    private ColorSchemeSettings Scheme(string id) => _content.Content.LoadSettings<ColorSchemeSettings>($"Settings/Locations/ColorSchemes/{id}");

    [Fact]
    public void Schemes_recolour_root_targets_and_the_shared_materials_each_time()
    {
        var world = _content.World;
        var scene = world.Scenes.CreateEmpty("Level");
        world.Scenes.SetActive(scene);
        var root = world.CreateObject("Root").AddComponent<SchemeProbe>();
        var nested = world.CreateObject("Nested", root.SceneObject).AddComponent<SchemeProbe>();
        // Read before the first scheme, so that the last check can show neither scheme touched the
        // player material.
        var playerBefore = MaterialsStorage.Load(world).GetMaterialById(ColorSchemeApplier.PLAYER_MATERIAL).Color;
        var meadow = Scheme("Meadow");
        var desert = Scheme("Desert");

        ColorSchemeApplier.Apply(world, meadow);
        var floor = world.Materials.Get("floor_1");
        Assert.Equal(meadow.FloorColor, floor.Color);
        ColorSchemeApplier.Apply(world, desert);

        // The root target gets both schemes in order and its child gets none: a target below the
        // root is not reached.
        Assert.Equal(new[] { meadow, desert }, root.Received);
        Assert.Empty(nested.Received);
        // The material is recoloured in place, not replaced, so whatever holds this instance shows
        // the new colour.
        Assert.Same(floor, world.Materials.Get("floor_1"));
        Assert.Equal(desert.FloorColor, floor.Color);
        Assert.Equal(desert.FloorTexture, floor.MainTexture);
        Assert.Equal(desert.ObstacleColor, world.Materials.Get("obstacle").Color);
        Assert.Equal(desert.EnemyColor, world.Materials.Get("enemy").Color);
        Assert.Equal(desert.DecorColor, world.Materials.Get("decor").Color);
        // Guards the check above: with equal decor colours, a value left over from Meadow would
        // pass for Desert's.
        Assert.NotEqual(meadow.DecorColor, desert.DecorColor);
        Assert.Equal(playerBefore, world.Materials.Get("player").Color);
    }

    [Fact]
    public void A_scheme_without_a_decor_colour_gives_the_decoration_its_obstacle_colour()
    {
        var world = _content.World;
        world.Scenes.SetActive(world.Scenes.CreateEmpty("Level"));
        // DecorColor is left unset, so the applier falls back to the obstacle colour and 0.2, 0.3,
        // 0.4 is expected on the decor material.
        var scheme = new ColorSchemeSettings { ObstacleColor = new Color(0.2f, 0.3f, 0.4f) };

        ColorSchemeApplier.Apply(world, scheme);

        Assert.Equal(scheme.ObstacleColor, world.Materials.Get("decor").Color);
    }

    [Fact]
    public void An_absent_scheme_leaves_the_level_as_authored()
    {
        var world = _content.World;
        world.Scenes.SetActive(world.Scenes.CreateEmpty("Level"));
        var authored = MaterialsStorage.Load(world).GetMaterialById("floor_1").Color;

        ColorSchemeApplier.Apply(world, null);

        Assert.Equal(authored, world.Materials.Get("floor_1").Color);
    }

    [Fact]
    public void An_unknown_material_id_is_an_error()
    {
        var storage = MaterialsStorage.Load(_content.World);

        // A wrong id fails at the lookup itself instead of handing back a null material.
        Assert.Throws<KeyNotFoundException>(() => storage.GetMaterialById("lava"));
    }

    [Fact]
    public void The_camera_takes_the_background_and_the_fog_colour()
    {
        var world = _content.World;
        var rig = world.CreateObject("Rig");
        var camera = world.CreateObject("Camera", rig).AddComponent<CameraComponent>();
        var controller = rig.AddComponent<CameraController>();
        // The controller must know its camera before it gets a scheme, as the background colour is
        // written there.
        controller.Configure(new CameraFramingSettings(), camera.SceneObject, camera);
        var glacier = Scheme("Glacier");

        controller.SetColorScheme(glacier);

        Assert.Equal(glacier.CameraColor, camera.ClearColor);
        // Fog belongs to the world's render settings, not to the camera.
        Assert.Equal(glacier.FogColor, world.RenderSettings.FogColor);
    }
}
