using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>A boss-fight trigger the squad entered.</summary>
public interface IBossFight
{
    void StartFight(PlayerController playerController);
}
