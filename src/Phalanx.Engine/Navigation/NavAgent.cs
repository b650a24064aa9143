using System.Numerics;

namespace Phalanx.Engine.Navigation;

/// <summary>
/// A body that walks on the world's navigation grid. It is moved directly (<see cref="Move"/>, kept on the walkable
/// area and sliding along edges) or sent to a destination, whose path it follows with its speed and acceleration,
/// braking before the end. The agent writes its object's position; the height is the grid's. While inactive or
/// disabled, or while the world has no grid, it ignores every request.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-3f;

    private readonly List<Vector3> _corners = new();
    private readonly List<float> _suffix = new();
    private NavigationSystem? _system;
    private NavGrid? _pathGrid;
    private int _pathVersion;
    private int _corner;

    // The corner walked to and the path's length from it to the end, and how many corners the path has: copies
    // of the lists' entries, so a step that does not pass a corner reads the agent alone, not the two lists.
    private Vector3 _cornerPoint;
    private float _cornerRest;
    private int _cornerCount;

    // The path is the one corner _cornerPoint (a path to where the agent stands) and the lists are not used: a
    // stopped agent asked every frame to stop where it was pushed then touches neither list.
    private bool _onlyCorner;
    private readonly NavPathCorners _pathCorners;

    public NavAgent() => _pathCorners = new NavPathCorners(this);
    private Vector3 _destination;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    // Where the last plan started, and whether the path is still as that plan left it (no corner passed, not
    // dropped). Asking again for the same destination from the same place on the same grid then changes nothing,
    // so it costs no search: enemies told to stop ask for a path to where they stand every frame.
    private Vector3 _plannedFrom;
    private bool _planIntact;

    // During the system's step the agent works on copies and writes its transform once at the end: every write
    // after a read re-dirties the object's whole hierarchy, and separation would otherwise read and write again.
    private Vector3 _readPosition;
    private Quaternion _readRotation;

    /// <summary>Top speed along a path, in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared; zero or less changes velocity at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the object turns towards its velocity (when <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Body radius, used to keep agents apart.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The agent counts as arrived this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How readily the agent gives way when it overlaps another; 0 takes no part in keeping apart.</summary>
    public float SeparationWeight { get; set; } = 1f;

    /// <summary>While true the agent keeps its path but does not follow it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether following a path turns the object towards its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    public bool HasPath { get; private set; }

    /// <summary>Paths are computed at once, so a path is never pending.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>The point last passed to <see cref="SetDestination"/>.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The corners of the current path: the start, the turning points and the end.</summary>
    public IReadOnlyList<Vector3> PathCorners => _pathCorners;

    internal int CornerCount => _cornerCount;

    internal Vector3 CornerAt(int index) => _onlyCorner ? (index == 0 ? _cornerPoint : throw new ArgumentOutOfRangeException(nameof(index))) : _corners[index];

    /// <summary>Velocity the path asks for this frame (before acceleration); zero without a path or when stopped.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>Velocity the agent followed its path with in the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance along the path from the agent to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corner >= _cornerCount)
            {
                return 0f;
            }

            return Horizontal(ReadPosition(), _cornerPoint) + _cornerRest;
        }
    }

    /// <summary>Within <see cref="StoppingDistance"/> of the end of its path.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= MathF.Max(StoppingDistance, ArriveEpsilon);

    private NavGrid? Grid => _system?.Grid;

    /// <summary>Moves at once by the displacement, kept on the walkable area; the path, if any, is kept.</summary>
    public void Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || Grid is not { } grid || !TryPlaceOnGrid(grid, out var position, out _))
        {
            return;
        }

        SetPosition(grid.ConstrainMove(position, displacement));
    }

    /// <summary>Plans a path to the point. False (and no path) when the agent is not on the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || Grid is not { } grid || !TryPlaceOnGrid(grid, out var position, out var onWalkable))
        {
            return false;
        }

        if (_planIntact && target == _destination && position == _plannedFrom && _pathGrid == grid && _pathVersion == grid.Version)
        {
            return PathStatus != NavPathStatus.Invalid;
        }

        _destination = target;
        if (onWalkable && target.X == position.X && target.Z == position.Z)
        {
            PlanHere(grid, position);
            return true;
        }

        return Plan(grid, position);
    }

    /// <summary>
    /// <see cref="SetDestination"/> to where the agent stands: how an agent is told to stop. The same as passing
    /// its transform's position, read without rebuilding a root object's matrix, which the navigation step is
    /// about to move again anyway.
    /// </summary>
    public bool SetDestinationHere() => SetDestination(ReadPosition());

    /// <summary>Puts the agent at the walkable point nearest to the target at once and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || Grid is not { } grid || !grid.SamplePosition(position with { Y = grid.Y }, grid.SnapDistance, out var hit))
        {
            return false;
        }

        ResetPath();
        Velocity = Vector3.Zero;
        SetPosition(hit);
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        _planIntact = false;
        PathStatus = NavPathStatus.Invalid;
        _corners.Clear();
        _suffix.Clear();
        _onlyCorner = false;
        _corner = 0;
        _cornerCount = 0;
        _cornerPoint = Vector3.Zero;
        _cornerRest = 0f;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The first part of the system's step: reads the transform and walks; nothing is written yet. Returns where
    /// the agent stands after its walk, for separation and <see cref="FinishStep"/>.
    /// </summary>
    internal Vector3 Simulate(NavGrid grid, float dt)
    {
        _readPosition = ReadPosition();
        _readRotation = Transform.Parent is null ? Transform.LocalRotation : Transform.Rotation;
        if (!TryPlace(grid, _readPosition, out var position, out _))
        {
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return _readPosition;
        }


        if (HasPath && NeedsReplan(grid, position))
        {
            Plan(grid, position);
        }

        if (!HasPath || IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            _lastPosition = position;
            _hasLastPosition = true;
            return position;
        }

        while (_corner < _cornerCount - 1 && Horizontal(position, _cornerPoint) <= ArriveEpsilon)
        {
            SetCorner(_corner + 1);
            _planIntact = false;
        }

        var remaining = Horizontal(position, _cornerPoint) + _cornerRest;
        var toCorner = Flat(_cornerPoint - position);
        if (remaining <= MathF.Max(StoppingDistance, ArriveEpsilon) || toCorner.LengthSquared() == 0f)
        {
            Velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            _lastPosition = position;
            _hasLastPosition = true;
            return position;
        }

        // Brake so the agent can stop at the end of the path (or at the stopping distance).
        var speed = MathF.Max(0f, Speed);
        if (Acceleration > 0f)
        {
            speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        }

        // The speed accelerates; the heading follows the path at once, so corners cost no speed.
        var direction = Vector3.Normalize(toCorner);
        DesiredVelocity = direction * speed;
        var current = Acceleration > 0f ? MathUtil.MoveTowards(Velocity.Length(), speed, Acceleration * dt) : speed;
        Velocity = direction * current;
        var advance = current * dt;
        if (advance > 0f)
        {
            position = Follow(grid, position, MathF.Min(advance, MathF.Max(0f, remaining - StoppingDistance)));
        }

        _lastPosition = position;
        _hasLastPosition = true;
        return position;
    }

    /// <summary>The last part of the system's step: writes where the walk and separation left the agent, then turns it towards its velocity.</summary>
    internal void FinishStep(float dt, Vector3 position)
    {
        if (position != _readPosition)
        {
            Transform.Position = position;
        }

        if (!UpdateRotation || dt <= 0f)
        {
            return;
        }

        var flat = Flat(Velocity);
        if (flat.LengthSquared() < 1e-8f)
        {
            return;
        }

        var target = MathUtil.YawTowards(flat);
        var rotation = MathUtil.RotateTowards(_readRotation, target, AngularSpeed * dt);
        if (rotation != _readRotation)
        {
            Transform.Rotation = rotation;
        }
    }

    private void SetPosition(Vector3 position) => Transform.Position = position;

    /// <summary>
    /// The world position; a root object's is its local one, read without bringing its cached matrix up to date,
    /// so that a write later in the frame finds the hierarchy already dirty.
    /// </summary>
    private Vector3 ReadPosition() => Transform.Parent is null ? Transform.LocalPosition : Transform.Position;

    protected internal override void OnBecameActive()
    {
        _system = World.GetService<NavigationSystem>();
        _system?.Register(this);
        _hasLastPosition = false;
    }

    protected internal override void OnBecameInactive()
    {
        _system?.Unregister(this);
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    private static float Horizontal(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The agent's position on the walkable area, pulling it back on when it stands off it.</summary>
    private bool TryPlaceOnGrid(NavGrid grid, out Vector3 position, out bool onWalkable)
    {
        var current = ReadPosition();
        if (!TryPlace(grid, current, out position, out onWalkable))
        {
            return false;
        }

        if (position != current)
        {
            SetPosition(position);
        }

        return true;
    }

    /// <summary>
    /// The point on the walkable area for a position: itself at the grid's height (<paramref name="onWalkable"/>),
    /// or the nearest one in reach.
    /// </summary>
    private static bool TryPlace(NavGrid grid, Vector3 current, out Vector3 position, out bool onWalkable)
    {
        position = current;
        onWalkable = grid.IsWalkable(position);
        if (onWalkable)
        {
            position.Y = grid.Y;
            return true;
        }

        if (!grid.SamplePosition(position with { Y = grid.Y }, grid.SnapDistance, out var hit))
        {
            return false;
        }

        position = hit;
        return true;
    }

    private bool NeedsReplan(NavGrid grid, Vector3 position)
    {
        if (_pathGrid != grid || _pathVersion != grid.Version)
        {
            return true;
        }

        // Pushed or moved since the last step: keep the path only while its next corner is still in sight.
        return _hasLastPosition && position != _lastPosition && _corner < _cornerCount &&
            grid.TraceLine(position.X, position.Z, _cornerPoint.X, _cornerPoint.Z) < 1f;
    }

    /// <summary>
    /// What <see cref="Plan"/> makes of a path from a point on a walkable cell to that same point, without the
    /// search: the path's start and goal fall in one cell, so the pathfinder answers <c>Complete</c> with the start
    /// as its only corner. A stopped agent keeps such a path and only moves its corner to where it is pushed.
    /// </summary>
    private void PlanHere(NavGrid grid, Vector3 position)
    {
        var corner = new Vector3(position.X, grid.Y, position.Z);
        _onlyCorner = true;
        PathStatus = NavPathStatus.Complete;
        _pathGrid = grid;
        _pathVersion = grid.Version;
        _plannedFrom = position;
        _cornerCount = 1;
        _corner = 0;
        _cornerPoint = corner;
        _cornerRest = 0f;
        HasPath = true;
        _planIntact = true;
    }

    private void SetCorner(int index)
    {
        _corner = index;
        if (index < _cornerCount)
        {
            _cornerPoint = _corners[index];
            _cornerRest = _suffix[index];
        }
    }

    private bool Plan(NavGrid grid, Vector3 position)
    {
        _onlyCorner = false;
        PathStatus = grid.FindPath(position, _destination, _corners);
        _pathGrid = grid;
        _pathVersion = grid.Version;
        _corner = 0;
        _suffix.Clear();
        _plannedFrom = position;
        if (PathStatus == NavPathStatus.Invalid)
        {
            ResetPath();
            _planIntact = true;
            return false;
        }

        // _suffix[i] is the length of the path from corner i to its end.
        for (var i = 0; i < _corners.Count; i++)
        {
            _suffix.Add(0f);
        }

        for (var i = _corners.Count - 2; i >= 0; i--)
        {
            _suffix[i] = _suffix[i + 1] + Horizontal(_corners[i], _corners[i + 1]);
        }

        _cornerCount = _corners.Count;
        SetCorner(_corners.Count > 1 ? 1 : 0);
        HasPath = true;
        _planIntact = true;
        return true;
    }

    /// <summary>Walks the given distance along the path's corners, which are joined by walkable lines.</summary>
    private Vector3 Follow(NavGrid grid, Vector3 position, float distance)
    {
        var start = position;
        while (distance > 0f)
        {
            var corner = _cornerPoint;
            var d = Horizontal(position, corner);
            if (distance < d)
            {
                var t = distance / d;
                position = new Vector3(position.X + (corner.X - position.X) * t, grid.Y, position.Z + (corner.Z - position.Z) * t);
                break;
            }

            position = new Vector3(corner.X, grid.Y, corner.Z);
            distance -= d;
            if (_corner == _cornerCount - 1)
            {
                break;
            }

            SetCorner(_corner + 1);
            _planIntact = false;
        }

        // The path's lines are checked cell by cell; a rounding slip off them falls back to a constrained move.
        return grid.IsWalkable(position) ? position : grid.ConstrainMove(start, position - start);
    }
}
