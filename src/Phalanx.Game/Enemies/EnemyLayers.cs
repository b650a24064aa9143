using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Enemies;

/// <summary>
/// The combat layers plus the layer of the enemies' wake-up volumes. The volumes live on a layer of their own
/// that meets only soldiers, so the soldiers' target searches (which read the enemy layer) never see them.
/// </summary>
public static class EnemyLayers
{
    public const string ENEMY_TRIGGER = "EnemyTrigger";
    public const int ENEMY_TRIGGER_LAYER = 12;

    public static void Define(World world)
    {
        CombatLayers.Define(world);
        world.Layers.Define(ENEMY_TRIGGER_LAYER, ENEMY_TRIGGER);
        var matrix = PhysicsWorld.Install(world).Matrix;
        for (var layer = 0; layer < LayerTable.Count; layer++)
        {
            matrix.SetCollides(ENEMY_TRIGGER_LAYER, layer, layer == CombatLayers.PLAYER_LAYER);
        }
    }
}
