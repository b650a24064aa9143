using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// The layer of map-object trigger volumes. It touches only the squad's layer, so enemies, bullets and
/// anything else crossing a pick-up or the teleport never produces a trigger pair at all.
/// </summary>
public static class MapObjectLayers
{
    public const string MAP_OBJECT = "MapObject";
    public const int MAP_OBJECT_LAYER = 13;

    /// <summary>Names the combat layers and the map-object layer (unless named already) and sets its matrix row.</summary>
    public static void Define(World world)
    {
        CombatLayers.Define(world);
        if (world.Layers.NameToLayer(MAP_OBJECT) < 0)
        {
            world.Layers.Define(MAP_OBJECT_LAYER, MAP_OBJECT);
        }

        var layer = world.Layers.NameToLayer(MAP_OBJECT);
        var player = world.Layers.NameToLayer(CombatLayers.PLAYER);
        var matrix = PhysicsWorld.Install(world).Matrix;
        for (var other = 0; other < LayerTable.Count; other++)
        {
            matrix.SetCollides(layer, other, other == player);
        }
    }
}
