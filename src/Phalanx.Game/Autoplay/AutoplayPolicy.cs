using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// Where the autoplay player steers the squad: the nearest pick-up still on the map, else the nearest
/// living enemy (close enough for the soldiers to shoot, not into its arms), else the teleport. It only
/// reads the level; the squad moves through the joystick like a player's.
/// </summary>
public sealed class AutoplayPolicy
{
    private readonly List<MapObjectAddCharacter> _pickUps = new();
    private readonly List<MapObjectTeleport> _teleports = new();
    private readonly List<IDamageTarget> _targets = new();
    private readonly List<Vector3> _corners = new();
    private Vector3 _direction;
    private int _framesToReplan;

    /// <summary>Pick-ups farther than this along the ground are left for later.</summary>
    public float PickUpReach { get; set; } = 30f;

    /// <summary>Enemies within this distance of the squad are fought before anything else.</summary>
    public float FightReach { get; set; } = 14f;

    /// <summary>The squad closes in to this distance and then holds, letting the soldiers shoot.</summary>
    public float FightDistance { get; set; } = 6f;

    public int ReplanFrames { get; set; } = 6;

    /// <summary>What the squad is heading for, for the log.</summary>
    public string Goal { get; private set; } = "none";

    /// <summary>The joystick vector for this frame: x right, y forward, length at most 1.</summary>
    public Vector2 Steer(World world, PlayerController squad)
    {
        if (--_framesToReplan > 0)
        {
            return new Vector2(_direction.X, _direction.Z);
        }

        _framesToReplan = ReplanFrames;
        var from = squad.Position;
        var target = ChooseTarget(world, from, out var holdAt);
        if (target is not { } goal)
        {
            _direction = Vector3.Zero;
            return Vector2.Zero;
        }

        var distance = MathUtil.HorizontalDistance(from, goal);
        if (distance <= holdAt)
        {
            _direction = Vector3.Zero;
            return Vector2.Zero;
        }

        var next = NextCorner(world, from, goal);
        var delta = MathUtil.Horizontal(next - from);
        _direction = delta.LengthSquared() > 1e-6f ? Vector3.Normalize(delta) : Vector3.Zero;
        return new Vector2(_direction.X, _direction.Z);
    }

    private Vector3? ChooseTarget(World world, Vector3 from, out float holdAt)
    {
        holdAt = 0.3f;
        var enemy = Nearest(world, from);
        if (enemy is { } e && MathUtil.HorizontalDistance(from, e) <= FightReach)
        {
            Goal = "enemy";
            holdAt = FightDistance;
            return e;
        }

        _pickUps.Clear();
        world.FindAll(_pickUps);
        Vector3? best = null;
        var bestDistance = PickUpReach;
        foreach (var p in _pickUps)
        {
            if (p.IsTaken)
            {
                continue;
            }

            var d = MathUtil.HorizontalDistance(from, p.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p.Transform.Position;
            }
        }

        if (best is not null)
        {
            Goal = "pick-up";
            return best;
        }

        if (enemy is not null)
        {
            Goal = "enemy";
            holdAt = FightDistance;
            return enemy;
        }

        _teleports.Clear();
        world.FindAll(_teleports);
        if (_teleports.Count > 0)
        {
            Goal = "teleport";
            return _teleports[0].Transform.Position;
        }

        Goal = "none";
        return null;
    }

    private Vector3? Nearest(World world, Vector3 from)
    {
        _targets.Clear();
        world.FindAll(_targets);
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t.RemainHp <= 0 || t.IsImmortal || !IsEnemy(t))
            {
                continue;
            }

            var d = MathUtil.HorizontalDistance(from, t.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t.Transform.Position;
            }
        }

        return best;
    }

    private static bool IsEnemy(IDamageTarget target) =>
        target.Transform.SceneObject.Layer == CombatLayers.ENEMY_LAYER
        || target.TargetCollider is { } collider && collider.SceneObject.Layer == CombatLayers.ENEMY_LAYER;

    private Vector3 NextCorner(World world, Vector3 from, Vector3 goal)
    {
        var grid = world.GetService<NavigationSystem>()?.Grid;
        if (grid is null || grid.FindPath(from, goal, _corners) == NavPathStatus.Invalid)
        {
            return goal;
        }

        foreach (var corner in _corners)
        {
            if (MathUtil.HorizontalDistance(from, corner) > 0.6f)
            {
                return corner;
            }
        }

        return goal;
    }
}
