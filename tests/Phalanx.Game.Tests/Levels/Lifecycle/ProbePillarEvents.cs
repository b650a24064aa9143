using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>Raises the pillars' class-wide notices on the test's command.</summary>
public sealed class ProbePillarEvents : IBonusPillarEvents
{
    public event Action<double>? OnMoneyEarn;

    public event Action<IBonusPillar>? OnAllMoneyCollected;

    public void Earn(double money) => OnMoneyEarn?.Invoke(money);

    public void PaidOut(IBonusPillar pillar) => OnAllMoneyCollected?.Invoke(pillar);
}
