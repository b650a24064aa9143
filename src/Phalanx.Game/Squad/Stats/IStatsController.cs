namespace Phalanx.Game.Squad.Stats;

public interface IStatsController
{
    /// <summary>The holder's stat of that type, or null when it has none.</summary>
    CharacterStat? GetStat(StatType type);
}
