using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A boss arena that records whom its fight was started with and brings no boss.</summary>
public sealed class ProbeBossFight : MapObjectBossFight
{
    public List<PlayerController> StartedWith { get; } = new();

    public override void StartFight(PlayerController controller) => StartedWith.Add(controller);
}
