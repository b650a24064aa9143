namespace Phalanx.Game.Enemies.Bosses;

/// <summary>The brute boss: the plain boss, chasing, smashing and jumping away.</summary>
public sealed class EnemyBossKingKong : EnemyBoss
{
}
