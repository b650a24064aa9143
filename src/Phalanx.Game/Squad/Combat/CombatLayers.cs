using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// The physics layers fighting relies on and which of them touch. Soldier bullets reach only enemy bodies,
/// enemy bullets only soldier bodies, so a crowd of bullets costs trigger pairs only where a hit is possible.
/// </summary>
public static class CombatLayers
{
    public const string PLAYER = "Player";
    public const string ENEMY = "Enemy";
    public const string PLAYER_BULLET = "PlayerBullet";
    public const string ENEMY_BULLET = "EnemyBullet";

    public const int PLAYER_LAYER = 8;
    public const int ENEMY_LAYER = 9;
    public const int PLAYER_BULLET_LAYER = 10;
    public const int ENEMY_BULLET_LAYER = 11;

    /// <summary>Names the layers in the world and sets the bullets' rows of the collision matrix.</summary>
    public static void Define(World world)
    {
        world.Layers.Define(PLAYER_LAYER, PLAYER);
        world.Layers.Define(ENEMY_LAYER, ENEMY);
        world.Layers.Define(PLAYER_BULLET_LAYER, PLAYER_BULLET);
        world.Layers.Define(ENEMY_BULLET_LAYER, ENEMY_BULLET);
        var matrix = PhysicsWorld.Install(world).Matrix;
        for (var layer = 0; layer < LayerTable.Count; layer++)
        {
            matrix.SetCollides(PLAYER_BULLET_LAYER, layer, layer == ENEMY_LAYER);
            matrix.SetCollides(ENEMY_BULLET_LAYER, layer, layer == PLAYER_LAYER);
        }
    }
}
