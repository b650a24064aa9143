namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>The pillars' class-wide notices: coins paid by a hit, and a pillar that paid out everything.</summary>
public interface IBonusPillarEvents
{
    event Action<double>? OnMoneyEarn;

    event Action<IBonusPillar>? OnAllMoneyCollected;
}
