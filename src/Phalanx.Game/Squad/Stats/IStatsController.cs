namespace Phalanx.Game.Squad.Stats;

public interface IStatsController
{
    CharacterStat? GetStat(StatType type);
}
