using System.Numerics;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>An armed bunker the squad entered: where the squad stands for the fight, and the fight's start.</summary>
public interface IBunkerFight
{
    /// <summary>Position of the bunker's trigger object.</summary>
    Vector3 TriggerPosition { get; }

    void StartFight(PlayerController playerController);
}
