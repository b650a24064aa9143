using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>One interchangeable behaviour of a boss, run by the boss's priority scheduler.</summary>
public interface IBossBehaviour
{
    bool IsReady { get; }

    /// <summary>A higher value wins.</summary>
    int Priority { get; }

    bool IsActive { get; }

    void Initialize(PlayerController? playerController, StatsController? statsController);

    void Deinitialize();

    void Activate();

    void Diactivate();
}
