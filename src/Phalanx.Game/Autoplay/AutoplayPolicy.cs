using System.Globalization;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// Where the autoplay player steers the squad on a campaign level, in order of urgency:
/// 1. away from awake melee enemies that come too close (kiting: the squad is faster than they are);
/// 2. an awake enemy: close in to the squad's shooting range and hold there while the soldiers shoot;
/// 3. a pick-up it can reach without walking into a sleeping group's wake-up range;
/// 4. the nearest sleeping enemy, stopping at shooting range, so the first shots wake its group at a distance;
/// 5. any pick-up left; 6. the teleport, an unopened bunker or an unentered boss arena.
/// It only reads the level; the squad moves through the joystick like a player's.
/// </summary>
public sealed class AutoplayPolicy
{
    private const int Directions = 16;

    private readonly List<EnemyBase> _enemies = new();
    private readonly List<IDamageTarget> _targets = new();
    private readonly List<MapObjectAddCharacter> _pickUps = new();
    private readonly List<MapObjectTeleport> _teleports = new();
    private readonly List<MapObjectBunker> _bunkers = new();
    private readonly List<Vector3> _corners = new();
    private readonly AutoplayProgress _progress = new();
    private Vector3 _direction;
    private int _framesToReplan;
    private EnemyBase? _held;
    private float _heldHp;
    private double _heldSince;
    private double _pushingSince;
    private Vector3 _pushedFrom;
    private double _sidestepUntil;
    private Vector3 _sidestep;
    private float _sideSign = 1f;

    /// <summary>Pick-ups farther than this along the path are left for later.</summary>
    public float PickUpReach { get; set; } = 40f;

    /// <summary>During a fight, safe pick-ups this near along the path are taken first.</summary>
    public float GrabReach { get; set; } = 5f;

    /// <summary>Awake enemies within this distance are fought before anything else.</summary>
    public float FightReach { get; set; } = 16f;

    /// <summary>Awake melee enemies nearer than this share of the squad's range are backed away from.</summary>
    public float DangerShare { get; set; } = 0.6f;

    /// <summary>The squad holds this far inside its range, so the soldiers at the back reach too.</summary>
    public float RangeMargin { get; set; } = 1.2f;

    /// <summary>Extra distance kept from a sleeping enemy's wake-up range while taking pick-ups.</summary>
    public float WakeMargin { get; set; } = 1.5f;

    /// <summary>Seconds of holding on a target that takes no damage before closing in (a wall in between).</summary>
    public float HoldPatience { get; set; } = 4f;

    public int ReplanFrames { get; set; } = 6;

    /// <summary>Seconds of pushing the stick with less than <see cref="StuckDistance"/> of movement that count as caught.</summary>
    public double StuckSeconds { get; set; } = 1.5;

    public float StuckDistance { get; set; } = 0.5f;

    public double SidestepSeconds { get; set; } = 0.6;

    /// <summary>Whether the squad gets anywhere with the enemy or pick-up it heads for, and what it gave up on.</summary>
    public AutoplayProgress Progress => _progress;

    /// <summary>What the squad is heading for, for the log.</summary>
    public string Goal { get; private set; } = "none";

    /// <summary>Where that goal is, when it has a place.</summary>
    public Vector3? GoalPosition { get; private set; }

    /// <summary>The squad's shooting range as last read from its soldiers.</summary>
    public float Range { get; private set; } = 8f;

    /// <summary>The joystick vector for this frame: x right, y forward, length at most 1.</summary>
    public Vector2 Steer(World world, PlayerController squad)
    {
        if (--_framesToReplan > 0)
        {
            return new Vector2(_direction.X, _direction.Z);
        }

        _framesToReplan = ReplanFrames;
        Range = SquadRange(squad);
        var now = world.Time.Time;
        var from = squad.Position;
        var planned = Plan(world, from, now);
        _direction = Unstick(world, from, planned, now);
        return new Vector2(_direction.X, _direction.Z);
    }

    /// <summary>
    /// A squad that pushes the stick but does not move is caught on a corner: it steps sideways for a
    /// moment, the other side each time, before going on.
    /// </summary>
    private Vector3 Unstick(World world, Vector3 from, Vector3 planned, double now)
    {
        if (now < _sidestepUntil)
        {
            return _sidestep;
        }

        if (planned == Vector3.Zero)
        {
            _pushingSince = now;
            _pushedFrom = from;
            return planned;
        }

        if (MathUtil.HorizontalDistance(from, _pushedFrom) > StuckDistance)
        {
            _pushingSince = now;
            _pushedFrom = from;
            return planned;
        }

        if (now - _pushingSince < StuckSeconds)
        {
            return planned;
        }

        _sideSign = -_sideSign;
        var side = new Vector3(-planned.Z, 0f, planned.X) * _sideSign;
        var grid = world.GetService<NavigationSystem>()?.Grid;
        if (grid is not null && !grid.IsWalkable(from + side * 1.5f))
        {
            side = -side;
        }

        _sidestep = Vector3.Normalize(side - planned * 0.5f);
        _sidestepUntil = now + SidestepSeconds;
        _pushingSince = now + SidestepSeconds;
        _pushedFrom = from;
        SetGoal("unstick (" + Goal + ")", GoalPosition);
        return _sidestep;
    }

    private Vector3 Plan(World world, Vector3 from, double now)
    {
        var grid = world.GetService<NavigationSystem>()?.Grid;
        _progress.Expire(now);
        CollectEnemies(world);

        // 1. Too close to awake melee enemies: back away.
        var danger = Range * DangerShare;
        var threats = 0;
        var nearestThreat = float.MaxValue;
        foreach (var e in _enemies)
        {
            if (IsAwakeMelee(e))
            {
                var d = MathUtil.HorizontalDistance(from, e.Transform.Position);
                if (d < danger)
                {
                    threats++;
                    nearestThreat = MathF.Min(nearestThreat, d);
                }
            }
        }

        if (threats > 0 && grid is not null && Flee(grid, from, danger) is { } away)
        {
            SetGoal(string.Create(CultureInfo.InvariantCulture, $"away from {threats} melee (nearest {nearestThreat:0.0} m)"), null);
            _progress.Forget();
            return away;
        }

        // 2. An awake enemy in reach: fight it from the squad's range, picking up soldiers close by on the way.
        if (NearestEnemy(from, awake: true, FightReach, now) is { } target)
        {
            if (BestPickUp(world, from, safeOnly: true, GrabReach, now, out var closeLength) is { } close)
            {
                SetGoal("pick-up " + Describe(close) + " in the fight", close.Transform.Position);
                return TowardPickUp(world, from, close, closeLength, now);
            }

            return Fight(world, from, target, now);
        }

        // 3. Safe pick-ups first: more soldiers before the next fight.
        if (BestPickUp(world, from, safeOnly: true, PickUpReach, now, out var safeLength) is { } safe)
        {
            SetGoal("pick-up " + Describe(safe), safe.Transform.Position);
            return TowardPickUp(world, from, safe, safeLength, now);
        }

        // 4. Wake the nearest sleeping group from a distance.
        if (NearestEnemy(from, awake: null, float.MaxValue, now) is { } next)
        {
            return Fight(world, from, next, now);
        }

        // 5. Whatever pick-ups are left.
        if (BestPickUp(world, from, safeOnly: false, float.MaxValue, now, out var anyLength) is { } any)
        {
            SetGoal("pick-up " + Describe(any), any.Transform.Position);
            return TowardPickUp(world, from, any, anyLength, now);
        }

        // 6. The way out: the teleport, else a bunker or boss arena not entered yet.
        _progress.Forget();
        _teleports.Clear();
        world.FindAll(_teleports);
        if (_teleports.Count > 0)
        {
            SetGoal("teleport", _teleports[0].Transform.Position);
            return Toward(world, from, _teleports[0].Transform.Position, 0.2f);
        }

        _bunkers.Clear();
        world.FindAll(_bunkers);
        foreach (var bunker in _bunkers)
        {
            if (!bunker.IsActivated)
            {
                var place = bunker.TriggerObject?.Transform.Position ?? bunker.Transform.Position;
                SetGoal(bunker is MapObjectBossFight ? "boss arena" : "bunker", place);
                return Toward(world, from, place, 0.2f);
            }
        }

        SetGoal("none", null);
        return Vector3.Zero;
    }

    private Vector3 Fight(World world, Vector3 from, EnemyBase target, double now)
    {
        var position = target.Transform.Position;
        var distance = MathUtil.HorizontalDistance(from, position);
        var hold = MathF.Max(Range - RangeMargin, 1.5f);

        // A target that takes no damage while held is out of the soldiers' reach (a corner, a wall): close in.
        if (!ReferenceEquals(target, _held) || target.RemainHp < _heldHp - 0.01f)
        {
            _held = target;
            _heldHp = target.RemainHp;
            _heldSince = now;
        }

        if (now - _heldSince > HoldPatience)
        {
            hold = MathF.Min(hold, 2.5f);
        }

        var state = target.IsTriggered ? "enemy" : "sleeping enemy";
        SetGoal(string.Create(CultureInfo.InvariantCulture, $"{state} {target.Type} group {target.GroupIndex} at {distance:0.0} m"), position);

        // Held off or walked towards for a while with nothing to show: walk right up to it (into a sleeping
        // group's wake-up range), and if even that gets nowhere, leave it for another goal.
        var grid = world.GetService<NavigationSystem>()?.Grid;
        if (!_progress.Check(target, PathLength(grid, from, position), target.RemainHp, now))
        {
            SetGoal("give up on " + Goal, position);
            return Vector3.Zero;
        }

        if (_progress.IsClosingIn)
        {
            hold = MathF.Min(hold, 1f);
            SetGoal(Goal + ", closing in", position);
        }

        if (distance <= hold)
        {
            return Vector3.Zero;
        }

        return Toward(world, from, position, hold);
    }

    private void CollectEnemies(World world)
    {
        _enemies.Clear();
        _targets.Clear();
        world.FindAll(_targets);
        foreach (var t in _targets)
        {
            if (t is EnemyBase e && e.IsAlive && t.RemainHp > 0 && !t.IsImmortal && IsEnemy(t))
            {
                _enemies.Add(e);
            }
        }
    }

    // Enemies given up on for a while are passed over; they still count as threats and wake-up ranges.
    private EnemyBase? NearestEnemy(Vector3 from, bool? awake, float reach, double now)
    {
        EnemyBase? best = null;
        var bestDistance = reach;
        foreach (var e in _enemies)
        {
            if ((awake is { } wanted && IsAwake(e) != wanted) || _progress.IsSkipped(e, now))
            {
                continue;
            }

            var d = MathUtil.HorizontalDistance(from, e.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }

        return best;
    }

    /// <param name="pathLength">The walk to the one chosen, for its progress check without searching the path again.</param>
    private MapObjectAddCharacter? BestPickUp(World world, Vector3 from, bool safeOnly, float reach, double now, out float pathLength)
    {
        pathLength = float.MaxValue;
        _pickUps.Clear();
        world.FindAll(_pickUps);
        var grid = world.GetService<NavigationSystem>()?.Grid;
        MapObjectAddCharacter? best = null;
        var bestScore = float.MaxValue;
        foreach (var p in _pickUps)
        {
            if (p.IsTaken || _progress.IsSkipped(p, now))
            {
                continue;
            }

            var position = p.Transform.Position;
            if (safeOnly && (NearSleeping(position) || NearSleepingOnTheWay(grid, from, position)))
            {
                continue;
            }

            var length = PathLength(grid, from, position);
            if (length > reach)
            {
                continue;
            }

            // A pick-up of more soldiers is worth a longer walk.
            var score = length / MathF.Sqrt(MathF.Max(p.Count, 1));
            if (score < bestScore)
            {
                bestScore = score;
                best = p;
                pathLength = length;
            }
        }

        return best;
    }

    // Only grouped enemies have a wake-up volume; an ungrouped one wakes only when hit.
    private bool NearSleeping(Vector3 point)
    {
        foreach (var e in _enemies)
        {
            if (!IsAwake(e) && e.GroupIndex >= 0 && e.TriggerRadius > 0f && MathUtil.HorizontalDistance(point, e.Transform.Position) < e.TriggerRadius + WakeMargin)
            {
                return true;
            }
        }

        return false;
    }

    // The path's corners (and points between them) must keep clear of sleeping enemies too.
    private bool NearSleepingOnTheWay(NavGrid? grid, Vector3 from, Vector3 to)
    {
        if (grid is null || grid.FindPath(from, to, _corners) == NavPathStatus.Invalid)
        {
            return false;
        }

        var previous = from;
        foreach (var corner in _corners)
        {
            var length = MathUtil.HorizontalDistance(previous, corner);
            var steps = Math.Max(1, (int)(length / 2f));
            for (var i = 1; i <= steps; i++)
            {
                if (NearSleeping(Vector3.Lerp(previous, corner, i / (float)steps)))
                {
                    return true;
                }
            }

            previous = corner;
        }

        return false;
    }

    private float PathLength(NavGrid? grid, Vector3 from, Vector3 to)
    {
        if (grid is null)
        {
            return MathUtil.HorizontalDistance(from, to);
        }

        if (grid.FindPath(from, to, _corners) == NavPathStatus.Invalid)
        {
            return float.MaxValue;
        }

        var total = 0f;
        var previous = from;
        foreach (var corner in _corners)
        {
            total += MathUtil.HorizontalDistance(previous, corner);
            previous = corner;
        }

        return total;
    }

    /// <summary>The walkable direction that leaves the squad farthest from the awake melee enemies.</summary>
    private Vector3? Flee(NavGrid grid, Vector3 from, float danger)
    {
        Vector3? best = null;
        var bestScore = float.MinValue;
        for (var i = 0; i < Directions; i++)
        {
            var angle = i * MathF.Tau / Directions;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var near = from + dir * 2f;
            if (!grid.IsWalkable(near) || grid.Raycast(from, near, out _))
            {
                continue;
            }

            // Room to keep running counts: a step into a dead end only delays the fight.
            var far = from + dir * 5f;
            var room = grid.IsWalkable(far) && !grid.Raycast(from, far, out _) ? 1.5f : 0f;
            var closest = float.MaxValue;
            var sum = 0f;
            foreach (var e in _enemies)
            {
                if (!IsAwakeMelee(e))
                {
                    continue;
                }

                var d = MathUtil.HorizontalDistance(near, e.Transform.Position);
                if (d < danger * 2f)
                {
                    closest = MathF.Min(closest, d);
                    sum += MathF.Min(d, danger * 2f);
                }
            }

            // Running into a sleeping group's wake-up range only adds to the chase.
            var wakes = NearSleeping(far) ? 4f : NearSleeping(near) ? 6f : 0f;

            // Keep running the same way rather than jitter between equal choices.
            var score = closest + 0.1f * sum + room - wakes + 0.5f * Vector3.Dot(dir, _direction);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }

        return best;
    }

    private Vector3 TowardPickUp(World world, Vector3 from, MapObjectAddCharacter pickUp, float pathLength, double now)
    {
        var position = pickUp.Transform.Position;
        if (!_progress.Check(pickUp, pathLength, 0f, now))
        {
            SetGoal("give up on " + Goal, position);
            return Vector3.Zero;
        }

        return Toward(world, from, position, 0.3f);
    }

    private Vector3 Toward(World world, Vector3 from, Vector3 goal, float holdAt)
    {
        if (MathUtil.HorizontalDistance(from, goal) <= holdAt)
        {
            return Vector3.Zero;
        }

        var next = NextCorner(world, from, goal);
        var delta = MathUtil.Horizontal(next - from);
        return delta.LengthSquared() > 1e-6f ? Vector3.Normalize(delta) : Vector3.Zero;
    }

    private void SetGoal(string goal, Vector3? position)
    {
        Goal = goal;
        GoalPosition = position;
    }

    private static string Describe(MapObjectAddCharacter p) =>
        string.Create(CultureInfo.InvariantCulture, $"+{p.Count}");

    private static float SquadRange(PlayerController squad)
    {
        foreach (var character in squad.Characters)
        {
            if (character.Exists() && character.GetComponentInChildren<Targeting>() is { } targeting)
            {
                return targeting.Radius;
            }
        }

        return 8f;
    }

    private static bool IsAwake(EnemyBase e) => e.IsTriggered;

    // Pillars stand still and never hurt; everything else that is not a shooter closes in to strike.
    private static bool IsAwakeMelee(EnemyBase e) => IsAwake(e) && e is not EnemyShooting && e is not EnemyPillar;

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
