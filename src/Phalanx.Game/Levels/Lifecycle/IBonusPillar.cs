namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>A coin-paying pillar of a bonus level.</summary>
public interface IBonusPillar
{
    /// <summary>Gives the pillar its share factor, the coins it pays out and the coins of its chest (0 for none).</summary>
    void SetFactor(float factor, double money, double chestMoney);
}
