/*
 * Serves as bunker and boss fight alike: one StartFight satisfies both interfaces, so both kinds
 * of start land in the same list.
 */
using System.Numerics;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A bunker or boss fight that records whom it was started with.</summary>
public sealed class ProbeFight : IBunkerFight, IBossFight
{
    public Vector3 TriggerPosition { get; set; } = new(4f, 0f, 12f);

    public List<PlayerController> StartedWith { get; } = new();

    public Vector3? SquadPositionAtStart { get; private set; }

    public void StartFight(PlayerController playerController)
    {
        StartedWith.Add(playerController);
        // Null until the first start; a later start overwrites it, while StartedWith keeps them
        // all.
        SquadPositionAtStart = playerController.Transform.Position;
    }
}
