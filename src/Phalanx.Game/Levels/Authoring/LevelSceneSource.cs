using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Pooling;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// Builds level scenes from level files: "levels/NAME.json" is the scene NAME. Root objects: "Map" (the
/// elements, with the level data), "Navigation" (the walkable mask), "SquadStart" (where the squad
/// appears, with the squad of "Characters/Squad" on it), "RenderSettings" (the level's lighting) and "CameraRig" (the camera and its framings,
/// standing at the start). The scene's pool is warmed with <see cref="POOL_WARMUP"/> as it loads.
/// </summary>
public sealed class LevelSceneSource : ISceneSource
{
    /// <summary>The squad every level scene gets at its start tile.</summary>
    public const string SQUAD_TEMPLATE = "Characters/Squad";
    public const string ENEMIES_TEMPLATE = "Enemies/EnemiesController";

    /// <summary>The effects a fight takes from the pool by the dozen, built while the level loads.</summary>
    public const string POOL_WARMUP = "Settings/Levels/PoolWarmup";

    private readonly World _world;

    public LevelSceneSource(World world) => _world = world;

    /// <summary>
    /// A level is about 1,700 objects and its enemies spawn as it is turned on: built at the end of the frame that
    /// asks for it and turned on in the next, behind the loading cover, so neither frame carries both.
    /// </summary>
    public bool BuildsAhead => true;

    public bool CanBuild(string sceneName) =>
        _world.Content.Root is not null && !sceneName.Contains('/') && _world.Content.Exists($"{LevelFile.FOLDER}/{sceneName}");

    public void Build(Scene scene)
    {
        var content = _world.Content;
        var level = content.LoadSettings<LevelFile>($"{LevelFile.FOLDER}/{scene.Name}");
        var palette = content.LoadSettings<TilePaletteSettings>(level.Palette ?? TilePaletteSettings.DEFAULT_PATH);
        MaterialsStorage.Load(_world);
        var layout = new LevelLayout(level, palette);

        var map = _world.CreateObject("Map");
        var data = map.AddComponent<LevelSceneData>();
        data.Level = level;
        data.Layout = layout;
        var creator = map.AddComponent<LevelCreaterFromTilemap>();
        creator.Tilemap = layout.Map;
        creator.MapItems = palette.MapItems;
        creator.Anchor = layout.Anchor;
        creator.CellSize = level.CellSize;
        creator.FloorElement = palette.FloorElement;
        var lines = level.Grid;
        creator.CreateElements((element, tile) =>
        {
            var symbol = lines[layout.Map.LineOfRow(tile.Row)][tile.Column];
            var parameters = element.AddComponent<TileParameters>();
            parameters.Tile = tile;
            parameters.Symbol = symbol;
            if (level.ParametersFor(symbol, tile.Name) is { } values)
            {
                parameters.Values = values;
            }

            LevelManagersBuilder.ConfigureElement(_world, level, element);
        });

        var navigation = _world.CreateObject("Navigation").AddComponent<LevelNavigation>();
        navigation.Mask = layout.Mask;

        var start = layout.TilesNamed(TileNames.Start) is { Count: > 0 } starts ? layout.CellCenter(starts[0].Column, starts[0].Row) : layout.Anchor;
        _world.CreateObject("SquadStart").Transform.Position = start;

        if (level.Lighting is not null)
        {
            var applier = _world.CreateObject("RenderSettings").AddComponent<RenderSettingsApplier>();
            applier.LightingSettings = LightingSceneSettings.Load(content, level.Lighting);
        }

        var rig = BuildCameraRig(content.LoadSettings<CameraFramingSettings>(level.Camera ?? CameraFramingSettings.DEFAULT_PATH), start);
        BuildSquad(level, start, rig);

        // Parked in this scene, where the level's shots and effects are taken once it is the active scene.
        if (content.Exists(POOL_WARMUP))
        {
            _world.Pool.Warm(content.LoadSettings<PoolWarmupSettings>(POOL_WARMUP), scene);
        }
    }

    // The player's squad stands on the start tile and moves the camera rig.
    private void BuildSquad(LevelFile level, Vector3 start, CameraController rig)
    {
        var squadTemplate = LevelManagersBuilder.SquadTemplate(level.Type);
        if (!_world.Content.Exists(squadTemplate))
        {
            return;
        }

        var squad = _world.Instantiate(_world.Content.LoadTemplate(squadTemplate), start, Quaternion.Identity);
        var controller = squad.GetComponent<Phalanx.Game.Squad.Controller.PlayerController>();
        controller?.SetCameraController(rig);

        // The level's enemy registry, which hands every enemy the squad to chase.
        Phalanx.Game.Enemies.EnemiesController? registry = null;
        if (_world.Content.Exists(ENEMIES_TEMPLATE))
        {
            var enemies = _world.Instantiate(_world.Content.LoadTemplate(ENEMIES_TEMPLATE));
            registry = enemies.GetComponent<Phalanx.Game.Enemies.EnemiesController>();
            if (registry is not null)
            {
                registry.PlayerController = controller;
            }
        }

        LevelManagersBuilder.Build(_world, level, controller, registry);
    }

    private CameraController BuildCameraRig(CameraFramingSettings framing, Vector3 start)
    {
        var rig = _world.CreateObject("CameraRig");
        rig.Transform.Position = start;
        var cameraObject = _world.CreateObject("Camera", rig);
        var camera = cameraObject.AddComponent<CameraComponent>();
        camera.FieldOfView = framing.FieldOfView;
        var controller = rig.AddComponent<CameraController>();
        controller.Configure(framing, cameraObject, camera);
        cameraObject.AddComponent<CameraShake>().Configure(framing.Shake);
        if (framing.Settings.Find(s => s.Type == CameraSettingsType.Start) is { } first)
        {
            cameraObject.Transform.LocalPosition = first.TargetPosition;
            cameraObject.Transform.LocalRotation = first.TargetRotation;
        }

        return controller;
    }
}
