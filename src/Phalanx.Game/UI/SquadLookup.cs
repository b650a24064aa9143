using Phalanx.Engine;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.UI;

/// <summary>The squad of the level being played, as the interface reads it (its power, its position).</summary>
internal static class SquadLookup
{
    public static PlayerController? Squad(World world)
    {
        if (Level.Instance?.PlayerController is { } squad && squad.Exists())
        {
            return squad;
        }

        return world.FindFirst<PlayerController>();
    }

    public static CharacterStat? Power(World world) => Squad(world)?.GetStat(StatType.POWER);
}
