/*
 * Gathers the positions of living enemies in one pass over the world's damage targets, then
 * answers distance and crowding queries from that list, so the answers are only as fresh as the
 * last Read.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Autoplay;

/// <summary>The living enemies on the map as the autoplay player sees them: positions only, read once per plan.</summary>
internal sealed class AutoplayThreats
{
    private readonly List<IDamageTarget> _targets = new();

    public List<Vector3> Positions { get; } = new();

    public void Read(World world)
    {
        Positions.Clear();
        _targets.Clear();
        world.FindAll(_targets);
        foreach (var t in _targets)
        {
            if (t.RemainHp <= 0 || !IsEnemy(t))
            {
                continue;
            }

            Positions.Add(t.Transform.Position);
        }
    }

    /// <summary>
    /// Gives float.MaxValue when the list is empty, so a check for an enemy within some range fails
    /// without a special case.
    /// </summary>
    public float NearestDistance(Vector3 from)
    {
        var best = float.MaxValue;
        foreach (var p in Positions)
        {
            best = Math.Min(best, MathUtil.HorizontalDistance(from, p));
        }

        return best;
    }

    /// <summary>
    /// Null when the list is empty; of equally near enemies the first one read wins.
    /// </summary>
    public Vector3? Nearest(Vector3 from)
    {
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in Positions)
        {
            var d = MathUtil.HorizontalDistance(from, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    /// <summary>How crowded a spot is: closer enemies weigh much more.</summary>
    public float Danger(Vector3 at, float reach)
    {
        var danger = 0f;
        foreach (var p in Positions)
        {
            var d = MathUtil.HorizontalDistance(at, p);
            if (d < reach)
            {
                // The floor keeps the division finite: an enemy at 0 to 0.75 adds about 1.78, one
                // at 2 adds 0.25.
                var k = Math.Max(d, 0.75f);
                danger += 1f / (k * k);
            }
        }

        return danger;
    }

    /// <summary>
    /// The layer may sit on the target's own object or on its collider's object; either one is
    /// enough.
    /// </summary>
    private static bool IsEnemy(IDamageTarget target) =>
        target.Transform.SceneObject.Layer == CombatLayers.ENEMY_LAYER
        || target.TargetCollider is { } collider && collider.SceneObject.Layer == CombatLayers.ENEMY_LAYER;
}
