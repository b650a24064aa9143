using Phalanx.Engine;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// The layers soldiers and their targets live on: soldier bodies on "Player", enemy bodies on "Enemy" (what a
/// soldier's targeting looks for). A world must have them before it loads a soldier template.
/// </summary>
public static class SquadLayers
{
    public const string PLAYER = "Player";
    public const string ENEMY = "Enemy";
    public const int PLAYER_LAYER = 8;
    public const int ENEMY_LAYER = 9;

    /// <summary>Names the two layers unless the world named them already.</summary>
    public static void Define(World world)
    {
        if (world.Layers.NameToLayer(PLAYER) < 0)
        {
            world.Layers.Define(PLAYER_LAYER, PLAYER);
        }

        if (world.Layers.NameToLayer(ENEMY) < 0)
        {
            world.Layers.Define(ENEMY_LAYER, ENEMY);
        }
    }
}
