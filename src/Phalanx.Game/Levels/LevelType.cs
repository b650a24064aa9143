namespace Phalanx.Game.Levels;

/// <summary>Kind of a level; every level class reports its kind.</summary>
public enum LevelType
{
    None = 0,
    General = 1,
    GeneralSurvive = 2,
    GeneralBoss = 3,
    GeneralBonus = 4,
    Survive = 5,
}
