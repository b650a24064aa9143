using System.Numerics;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// One object the overhead preview marks: its style key, where it stands, the amount it carries (a
/// pick-up's soldiers; 0 for none) and the level cell it was placed on.
/// </summary>
public readonly record struct PreviewMarker(string Key, Vector3 Position, int Amount, int Column, int Row)
{
    public const string ENEMY_PREFIX = "Enemy:";
    public const string START = "Start";
    public const string TELEPORT = "Teleport";
    public const string ADD_CHARACTER = "AddCharacter";
    public const string MERGE_CHARACTERS = "MergeCharacters";
    public const string PILLAR = "Pillar";
    public const string CHEST = "Chest";
    public const string BUNKER = "Bunker";
    public const string BOSS_ARENA = "BossArena";
    public const string BOSS = "Boss";

    public static string EnemyKey(string kind) => ENEMY_PREFIX + kind;
}
