namespace Phalanx.Game.Squad.Stats;

/// <summary>The stats every enemy of a level shares; all stay at 1 unless perks or bosses change them.</summary>
public class EnemyStatsController : StatsController
{
}
