using System.Numerics;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A bunker that records whom its fight was started with and where that squad stood.</summary>
public sealed class ProbeBunker : MapObjectBunker
{
    public List<PlayerController> StartedWith { get; } = new();

    public Vector3? SquadPositionAtStart { get; private set; }

    public override void StartFight(PlayerController controller)
    {
        StartedWith.Add(controller);
        SquadPositionAtStart = controller.Transform.Position;
    }
}
