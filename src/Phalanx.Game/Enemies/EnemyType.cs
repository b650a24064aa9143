namespace Phalanx.Game.Enemies;

/// <summary>The enemy kinds; a template carries its kind, which only drives the template lookup.</summary>
public enum EnemyType
{
    None = 0,
    Melee_1 = 10,
    Melee_rare = 11,
    Melee_boss = 12,
    Shooting_1 = 20,
    Boss_1 = 30,
    Bunker = 40,
}
