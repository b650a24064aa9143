using Phalanx.Engine;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A bonus pillar that keeps what the level gave it.</summary>
public sealed class ProbePillar : Component, IBonusPillar
{
    public float Factor { get; private set; }

    public double Money { get; private set; }

    public double ChestMoney { get; private set; }

    public void SetFactor(float factor, double money, double chestMoney)
    {
        Factor = factor;
        Money = money;
        ChestMoney = chestMoney;
    }
}
