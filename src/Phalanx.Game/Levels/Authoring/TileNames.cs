namespace Phalanx.Game.Levels.Authoring;

/// <summary>Tile names the level rules look for; every other name only needs a palette entry.</summary>
public static class TileNames
{
    public const string Start = "Start";
    public const string Teleport = "Teleport";
    public const string Bunker = "Bunker";
    public const string BossArena = "BossArena";
    public const string Pillar = "Pillar";
    public const string Enemy = "Enemy";
}
