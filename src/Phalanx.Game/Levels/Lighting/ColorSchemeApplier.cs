using Phalanx.Engine;
using Phalanx.Engine.Scenes;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>
/// Applies a location's colour scheme to a loaded level: the scene's root colour-scheme targets first,
/// then the shared materials. Nothing restores earlier colours; the next scheme simply overwrites them.
/// </summary>
public static class ColorSchemeApplier
{
    public const string FLOOR_MATERIAL = "floor_1";
    public const string OBSTACLE_MATERIAL = "obstacle";
    public const string ENEMY_MATERIAL = "enemy";
    public const string PLAYER_MATERIAL = "player";
    public const string DECOR_MATERIAL = "decor";

    /// <summary>Recolours the active scene; an absent scheme leaves the level as authored.</summary>
    public static void Apply(World world, ColorSchemeSettings? settings)
    {
        if (settings is null || world.Scenes.ActiveScene is not { } scene)
        {
            return;
        }

        Apply(world, scene, settings);
    }

    public static void Apply(World world, Scene scene, ColorSchemeSettings settings)
    {
        var storage = MaterialsStorage.Load(world);

        // Copy first: a target may create or destroy root objects while it recolours itself.
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.Exists() && root.GetComponent<IColorSchemeTarget>() is { } target)
            {
                target.SetColorScheme(settings);
            }
        }

        var floor = storage.GetMaterialById(FLOOR_MATERIAL);
        floor.Color = settings.FloorColor;
        floor.MainTexture = settings.FloorTexture;
        storage.GetMaterialById(OBSTACLE_MATERIAL).Color = settings.ObstacleColor;
        storage.GetMaterialById(DECOR_MATERIAL).Color = settings.DecorColor ?? settings.ObstacleColor;
        storage.GetMaterialById(ENEMY_MATERIAL).Color = settings.EnemyColor;
    }
}
