using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// Keeps the squad out of reach while its soldiers shoot: of sixteen directions it takes the one whose
/// spot a few metres ahead is least crowded by enemies and most open (walkable far ahead, so the squad is
/// not driven into a corner), with a pull towards a goal (a pick-up, the arena's middle) when there is one.
/// </summary>
internal static class AutoplayKiting
{
    public const int DIRECTIONS = 16;
    public const float STEP = 0.75f;
    public const float LOOK_AHEAD = 7f;
    public const float MOVE_AHEAD = 3f;

    public static Vector3 Choose(NavigationSystem? navigation, AutoplayThreats threats, Vector3 from, Vector3? pull, float dangerReach, float pullWeight)
    {
        var best = Vector3.Zero;
        var bestScore = float.MinValue;
        for (var i = 0; i < DIRECTIONS; i++)
        {
            var angle = i * MathF.Tau / DIRECTIONS;
            var d = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            var free = FreeDistance(navigation, from, d);
            if (free < STEP)
            {
                continue;
            }

            var at = from + (d * Math.Min(free, MOVE_AHEAD));
            var score = (-threats.Danger(at, dangerReach) * 40f) + (free / LOOK_AHEAD * 1.5f);
            if (pull is { } goal)
            {
                var toGoal = MathUtil.Horizontal(goal - from);
                if (toGoal.LengthSquared() > 1e-4f)
                {
                    score += Vector3.Dot(d, Vector3.Normalize(toGoal)) * pullWeight;
                }
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }

        return best;
    }

    private static float FreeDistance(NavigationSystem? navigation, Vector3 from, Vector3 direction)
    {
        if (navigation?.Grid is not { } grid)
        {
            return LOOK_AHEAD;
        }

        for (var s = STEP; s <= LOOK_AHEAD; s += STEP)
        {
            if (!grid.IsWalkable(from + (direction * s)))
            {
                return s - STEP;
            }
        }

        return LOOK_AHEAD;
    }
}
