using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// Finds the damage targets within range of this object and names the nearest living one. The range is a
/// sphere answered by the physics spatial hash on the target layers, asked at the moment of the call, so a
/// hundred shooters among hundreds of targets cost no trigger pairs and no lists to keep up to date; dead and
/// destroyed targets simply stop being found.
/// </summary>
public class Targeting : Component
{
    // Close misses share a distance; the lower object id goes first so choices replay identically.
    private static readonly Comparison<(IDamageTarget Target, Collider Collider, float DistanceSquared, long Id)> ByDistanceThenId =
        (a, b) => a.DistanceSquared != b.DistanceSquared ? a.DistanceSquared.CompareTo(b.DistanceSquared) : a.Id.CompareTo(b.Id);

    [Tunable]
    [Range(0, 1000)]
    private float _radius = 10f;

    [Tunable]
    private string[] _targetLayers = Array.Empty<string>();

    // How many targets the range is expected to hold at the worst: the lists are sized to it up front, so a
    // crowd gathering around a turret or the shock wave does not regrow them a few frames apart mid-fight.
    [Tunable]
    [Range(0, 4096)]
    private int _capacity = 0;

    private bool _isActive;
    private readonly List<IDamageTarget> _targets = new();
    private readonly List<Collider> _targetsColliders = new();

    // One sorting scratch list for every targeting component: it is filled and emptied inside a single refresh
    // that calls out to nothing that could refresh another, and one list grown once beats one grown per object.
    [ThreadStatic]
    private static List<(IDamageTarget Target, Collider Collider, float DistanceSquared, long Id)>? _sorted;
    private float _sphereRadius = -1f;
    private int _targetMask;
    private bool _maskResolved;
    private int _targetsFrame = -1;
    private int _nearestFrame = -1;
    private IDamageTarget? _nearest;

    /// <summary>The designer-set range; <see cref="Initialize"/> changes the sphere, not this.</summary>
    public float Radius => _radius;

    /// <summary>The range in use: the designer value until <see cref="Initialize"/> sets another.</summary>
    public float SphereRadius => _sphereRadius >= 0f ? _sphereRadius : _radius;

    public bool IsActive => _isActive;

    /// <summary>The designer-set number of targets the lists are sized for up front.</summary>
    public int Capacity => _capacity;

    /// <summary>Layers whose colliders can be targeted; set from the template's layer names on first use.</summary>
    public int TargetMask
    {
        get
        {
            ResolveMask();
            return _targetMask;
        }

        set
        {
            _targetMask = value;
            _maskResolved = true;
            Invalidate();
        }
    }

    /// <summary>
    /// The living targets in range, once per collider of theirs in range, nearest first. Built at most once per
    /// frame into a list that nothing else touches until the next frame, so a caller may hurt and kill the
    /// entries while walking it (the shock wave does).
    /// </summary>
    public IReadOnlyList<IDamageTarget> Targets
    {
        get
        {
            if (_targetsFrame != FrameStamp())
            {
                RefreshTargets();
            }

            return _targets;
        }
    }

    /// <summary>The colliders behind <see cref="Targets"/>, index for index.</summary>
    public IReadOnlyList<Collider> TargetsColliders
    {
        get
        {
            _ = Targets;
            return _targetsColliders;
        }
    }

    public void Initialize(float radius)
    {
        _sphereRadius = radius;
        Invalidate();
    }

    public void Activate() => _isActive = true;

    public void Diactivate() => _isActive = false;

    /// <summary>
    /// The living target nearest to this object (straight 3D distance to its position; equal distances go to
    /// the lower object id) among those with a collider within range, or null while inactive. Searched once per
    /// frame: the aim, the attack and the shot of one frame agree, and a second caller costs nothing. A target
    /// that dies during the frame is dropped and the search runs again.
    /// </summary>
    public IDamageTarget? GetTarget()
    {
        if (!_isActive || !IsAttached || !this.Exists())
        {
            return null;
        }

        var frame = FrameStamp();
        if (_nearestFrame == frame && (_nearest is null || _nearest.IsAlive()))
        {
            return _nearest;
        }

        _nearest = FindNearest();
        _nearestFrame = frame;
        return _nearest;
    }

    private IDamageTarget? FindNearest()
    {
        var physics = World.GetService<PhysicsWorld>();
        var range = SphereRadius;
        if (physics is null || range <= 0f)
        {
            return null;
        }

        var mask = TargetMask;
        var center = Transform.Position;

        // Start from last frame's target where it stands now: nothing nearer can lie outside a sphere through
        // it, so a crowd costs one small query. Without one, grow the search from one grid cell: a target whose
        // position lies inside its collider is no farther by collider than by position, so once the best
        // position is within the searched radius nothing outside can beat it.
        var radius = MathF.Min(range, physics.Settings.CellSize);
        var previous = _nearest;
        if (previous.IsAlive())
        {
            var distance = (Vector3.Distance(center, previous!.Transform.Position) * 1.0001f) + 1e-4f;
            radius = MathF.Min(range, distance);
        }

        while (true)
        {
            var best = NearestIn(physics, center, radius, mask, out var bestDistanceSquared);
            if (radius >= range || (best is not null && bestDistanceSquared <= radius * radius))
            {
                return best;
            }

            // Widen to the best distance found (a hair more, so rounding cannot leave it outside), or double.
            var next = best is null ? radius * 2f : (MathF.Sqrt(bestDistanceSquared) * 1.0001f) + 1e-4f;
            radius = MathF.Min(range, MathF.Max(next, radius * 1.25f));
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ReserveCapacity();
    }

    protected override void OnDestroyed()
    {
        _nearest = null;
        _targets.Clear();
        _targetsColliders.Clear();
    }

    private static IDamageTarget? NearestIn(PhysicsWorld physics, Vector3 center, float radius, int mask, out float bestDistanceSquared)
    {
        // The nearest by position among the living targets with a collider in the sphere. Candidates come
        // straight from the grid, and the exact shape test runs only for one that would beat the best so far:
        // in a crowd most candidates lose on position alone, and the set the best is taken from is the same.
        var visitor = new NearestTargetVisitor(center);
        physics.VisitOverlapSphere(center, radius, mask, ref visitor);
        bestDistanceSquared = visitor.BestDistanceSquared;
        return visitor.Best;
    }

    private void RefreshTargets()
    {
        _targetsFrame = FrameStamp();
        _targets.Clear();
        _targetsColliders.Clear();
        if (!IsAttached || !this.Exists())
        {
            return;
        }

        var physics = World.GetService<PhysicsWorld>();
        var range = SphereRadius;
        if (physics is null || range <= 0f)
        {
            return;
        }

        ReserveCapacity();
        var sorted = _sorted!;
        var center = Transform.Position;
        var hits = ColliderLists.Rent();
        hits.EnsureCapacity(_capacity);
        physics.OverlapSphere(center, range, TargetMask, hits);
        foreach (var collider in hits)
        {
            var target = collider.FindDamageTarget();
            if (target.IsAlive())
            {
                var transform = target!.Transform;
                sorted.Add((target, collider, Vector3.DistanceSquared(center, transform.Position), transform.SceneObject.Id));
            }
        }

        ColliderLists.Return(hits);
        sorted.Sort(ByDistanceThenId);
        foreach (var entry in sorted)
        {
            _targets.Add(entry.Target);
            _targetsColliders.Add(entry.Collider);
        }

        sorted.Clear();
    }

    private void ReserveCapacity()
    {
        _targets.EnsureCapacity(_capacity);
        _targetsColliders.EnsureCapacity(_capacity);
        (_sorted ??= new(_capacity)).EnsureCapacity(_capacity);
    }

    private void Invalidate()
    {
        _targetsFrame = -1;
        _nearestFrame = -1;
        _nearest = null;
    }

    private int FrameStamp() => IsAttached ? World.Time.FrameCount : -1;

    private void ResolveMask()
    {
        if (_maskResolved || !IsAttached)
        {
            return;
        }

        _targetMask = _targetLayers.Length == 0 ? PhysicsWorld.AllLayers : World.Layers.Mask(_targetLayers);
        _maskResolved = true;
    }
}
