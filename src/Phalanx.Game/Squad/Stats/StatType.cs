namespace Phalanx.Game.Squad.Stats;

/// <summary>The named fighting numbers; all are multipliers around 1 except POWER.</summary>
public enum StatType
{
    None = 0,
    DAMAGE = 1,
    ATTACK_SPEED = 2,
    BULLET_SPEED = 3,
    MOVE_SPEED = 4,
    HP = 5,
    CRIT_CHANCE = 6,
    POWER = 7,
}
