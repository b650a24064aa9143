using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// The physics of one world: live colliders and bodies, the layer collision matrix, the broad-phase grid,
/// the body step and the trigger notices. Runs in <see cref="WorldPhase.Physics"/>. Queries see the
/// transforms as they are at the moment of the call (the grid re-syncs itself when anything moved).
/// See docs/physics.md.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>A layer mask that takes every layer.</summary>
    public const int AllLayers = -1;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _moved = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<QueryHit> _hits = new();
    // A cached delegate: a comparer object would be wrapped in a new one on every sort.
    private readonly HitOrder _fullOrder = new();
    private readonly Comparison<int> _fullComparison;
    private ulong[] _sortKeys = new ulong[64];
    private int[] _sortIndex = new int[64];
    private readonly TriggerTracker _triggers = new();
    private readonly BodyIntegrator _integrator = new();
    private int _stamp;
    private bool _gridDirty;

    private PhysicsWorld(World world, PhysicsSettings settings)
    {
        World = world;
        _fullOrder.Hits = _hits;
        _fullComparison = _fullOrder.Compare;
        Matrix = new CollisionMatrix(world.Layers);
        Settings = settings;
        Hash = new SpatialHash(settings.CellSize);
        ApplyIgnoredPairs(settings);
    }

    public World World { get; }

    public PhysicsSettings Settings { get; private set; }

    public CollisionMatrix Matrix { get; }

    public Vector3 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Colliders taking part now (enabled, on active objects), in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Overlapping trigger pairs found by the last step.</summary>
    public int TriggerPairCount => _triggers.PairCount;

    internal List<Collider> LiveColliders => _colliders;

    internal List<PhysicsBody> LiveBodies => _bodies;

    internal SpatialHash Hash { get; }

    /// <summary>
    /// The world's physics, created and registered (service and <see cref="WorldPhase.Physics"/> system) on
    /// first use. Settings given to a later call replace the current ones.
    /// </summary>
    public static PhysicsWorld Install(World world, PhysicsSettings? settings = null)
    {
        var existing = world.GetService<PhysicsWorld>();
        if (existing is not null)
        {
            if (settings is not null)
            {
                existing.ApplySettings(settings);
            }

            return existing;
        }

        var physics = new PhysicsWorld(world, settings ?? new PhysicsSettings());
        world.SetService(physics);
        world.AddSystem(physics, WorldPhase.Physics);
        return physics;
    }

    public void ApplySettings(PhysicsSettings settings)
    {
        Hash.CellSize = settings.CellSize;
        Settings = settings;
        ApplyIgnoredPairs(settings);
        _gridDirty = true;
    }

    /// <summary>One physics step: bodies move, the grid re-syncs, trigger notices go out.</summary>
    public void Step(World world)
    {
        _integrator.Step(this, world.Time.DeltaTime);
        Sync(rebuildPending: true);
        _triggers.Step(this);
    }

    /// <summary>
    /// Every collider within <paramref name="radius"/> of <paramref name="center"/> on the layers of the mask,
    /// nearest first: distance from the centre to the nearest point of the collider (0 when the centre is
    /// inside), then object id, then collider creation order. Clears and fills <paramref name="results"/>,
    /// which grows as needed; returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask, triggers);
        return Finish(results);
    }

    /// <summary>
    /// The same colliders as <see cref="OverlapSphere"/>, in no promised order: cheaper for callers that pick
    /// their own best (the order is still the same from run to run).
    /// </summary>
    public int OverlapSphereUnsorted(Vector3 center, float radius, int layerMask, List<Collider> results, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(center, radius, layerMask, triggers);
        results.Clear();
        for (var i = 0; i < _hits.Count; i++)
        {
            results.Add(_hits[i].Collider);
        }

        _hits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Hands the visitor every collider on the mask whose bounds come within the sphere (a superset of what
    /// <see cref="OverlapSphere"/> finds; <see cref="OverlapCandidate.ReachesSphere"/> narrows it to the same set),
    /// in no promised order and without a results list. The visitor must not move colliders or query the
    /// physics world while it is visited.
    /// </summary>
    public void VisitOverlapSphere<TVisitor>(Vector3 center, float radius, int layerMask, ref TVisitor visitor, QueryTriggers triggers = QueryTriggers.Include)
        where TVisitor : struct, IOverlapVisitor
    {
        CheckRadius(radius);
        SyncTransforms();
        var adapter = new OverlapAdapter<TVisitor>(center, radius, layerMask, triggers, visitor);
        Hash.Query(BoundingBox.FromCenter(center, new Vector3(radius)), layerMask, NextStamp(), ref adapter);
        visitor = adapter.Inner;
    }

    /// <summary>True when any collider on the mask lies within the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers = QueryTriggers.Include)
    {
        CollectSphere(center, radius, layerMask, triggers);
        var any = _hits.Count > 0;
        _hits.Clear();
        return any;
    }

    /// <summary>
    /// The nearest collider on the mask that a ray meets within <paramref name="maxDistance"/> (ties: lower
    /// object id). A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance >= 0f))
        {
            return false;
        }

        direction /= length;
        SyncTransforms();
        var visitor = new RayVisitor(origin, direction, maxDistance, layerMask, triggers);
        Hash.Raycast(origin, direction, maxDistance, layerMask, NextStamp(), ref visitor);
        if (visitor.Best is null)
        {
            return false;
        }

        hit = new RaycastHit(visitor.Best, origin + direction * visitor.BestDistance, visitor.BestNormal, visitor.BestDistance);
        return true;
    }

    /// <summary>True when the last step saw the two colliders overlapping (with at least one trigger).</summary>
    public bool IsTouching(Collider a, Collider b) => _triggers.IsTouching(a, b);

    /// <summary>
    /// Brings the world shapes and the grid up to date; queries and steps call it. Only colliders whose
    /// transforms moved (or whose objects changed layer or trigger flag) since the last call are recomputed;
    /// new colliders and colliders crossing into other cells are searched from a short loose list until the
    /// grid is rebuilt (when that list grows, and at every step).
    /// </summary>
    public void SyncTransforms() => Sync(rebuildPending: false);

    private void Sync(bool rebuildPending)
    {
        if (_gridDirty)
        {
            // Cell size changed: every collider's cells are recomputed.
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                c.Refresh();
                UpdateCells(c);
                Hash.Update(c, cellsChanged: false);
            }

            ClearMoved();
            Hash.Rebuild();
            _gridDirty = false;
            return;
        }

        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            if (c.Physics != this || c.PhysicsIndex < 0)
            {
                continue;
            }

            var cellsChanged = c.Refresh() && UpdateCells(c);
            Hash.Update(c, cellsChanged);
        }

        ClearMoved();
        if (Hash.ShouldRebuild || (rebuildPending && Hash.HasPendingChanges))
        {
            Hash.Rebuild();
        }
    }

    internal void MarkMoved(Collider collider)
    {
        if (!collider.IsMoved)
        {
            collider.IsMoved = true;
            _moved.Add(collider);
        }
    }

    /// <summary>The same answer as <see cref="OverlapSphere"/> by testing every collider; the broad phase's yardstick.</summary>
    internal int OverlapSphereLinear(Vector3 center, float radius, int layerMask, List<Collider> results, QueryTriggers triggers = QueryTriggers.Include)
    {
        results.Clear();
        _hits.Clear();
        var radiusSq = radius * radius;
        var mask = unchecked((uint)layerMask);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Refresh();
            var obj = c.SceneObject;
            if ((mask & (1u << obj.Layer)) == 0 || (triggers == QueryTriggers.Ignore && c.IsTrigger) || c.Shape.Bounds.DistanceSquared(center) > radiusSq)
            {
                continue;
            }

            var d2 = ShapeMath.DistanceSquared(c.Shape, center);
            if (d2 <= radiusSq)
            {
                _hits.Add(new QueryHit(c, MathF.Sqrt(d2), obj.Id));
            }
        }

        return Finish(results);
    }

    internal int NextStamp() => ++_stamp;


    private void ClearMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            _moved[i].IsMoved = false;
        }

        _moved.Clear();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.PhysicsIndex >= 0)
        {
            return;
        }

        collider.Physics = this;
        collider.PhysicsIndex = _colliders.Count;
        _colliders.Add(collider);
        ReserveQueryScratch();
        collider.Refresh();
        UpdateCells(collider);
        Hash.Add(collider);
    }

    // A query finds each collider at most once, so scratch sized to the colliders there are never grows inside
    // a query: a crowd gathering round one spot mid-fight used to regrow it (and the sort keys) a few times.
    private void ReserveQueryScratch()
    {
        var count = _colliders.Count;
        _hits.EnsureCapacity(count);
        _triggers.Reserve(count);
        if (_sortKeys.Length < count)
        {
            _sortKeys = new ulong[Math.Max(count, _sortKeys.Length * 2)];
            _sortIndex = new int[_sortKeys.Length];
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        var index = collider.PhysicsIndex;
        if (index < 0 || collider.Physics != this)
        {
            return;
        }

        var last = _colliders[^1];
        _colliders[index] = last;
        last.PhysicsIndex = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.PhysicsIndex = -1;
        Hash.Remove(collider);
    }

    internal void AddBody(PhysicsBody body)
    {
        if (body.PhysicsIndex >= 0)
        {
            return;
        }

        body.Physics = this;
        body.PhysicsIndex = _bodies.Count;
        _bodies.Add(body);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        var index = body.PhysicsIndex;
        if (index < 0 || body.Physics != this)
        {
            return;
        }

        var last = _bodies[^1];
        _bodies[index] = last;
        last.PhysicsIndex = index;
        _bodies.RemoveAt(_bodies.Count - 1);
        body.PhysicsIndex = -1;
    }

    // The sphere's colliders into the hit list, unordered, after bringing the grid up to date.
    private void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers)
    {
        CheckRadius(radius);
        SyncTransforms();
        _hits.Clear();
        var visitor = new SphereVisitor(center, radius, layerMask, triggers, _hits);
        Hash.Query(BoundingBox.FromCenter(center, new Vector3(radius)), layerMask, NextStamp(), ref visitor);
    }

    private static void CheckRadius(float radius)
    {
        if (!(radius >= 0f) || float.IsPositiveInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A query radius must be a finite number of at least 0.");
        }
    }

    private int Finish(List<Collider> results)
    {
        results.Clear();
        var count = _hits.Count;
        if (_sortKeys.Length < count)
        {
            _sortKeys = new ulong[Math.Max(count, _sortKeys.Length * 2)];
            _sortIndex = new int[_sortKeys.Length];
        }

        // Sort plain keys rather than the hits, so the sort moves no references. Distances are never
        // negative, so their bits order like the floats; the object id fills the low half of the key.
        var compact = true;
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            compact &= hit.ObjectId <= uint.MaxValue;
            _sortKeys[i] = ((ulong)BitConverter.SingleToUInt32Bits(hit.Distance) << 32) | (uint)hit.ObjectId;
            _sortIndex[i] = i;
        }

        var keys = _sortKeys.AsSpan(0, count);
        var order = _sortIndex.AsSpan(0, count);
        if (compact)
        {
            keys.Sort(order);

            // Colliders of one object at one distance follow creation order (a short insertion pass).
            for (var i = 1; i < count; i++)
            {
                for (var j = i; j > 0 && keys[j - 1] == keys[j] && Sequence(order[j - 1]) > Sequence(order[j]); j--)
                {
                    (order[j - 1], order[j]) = (order[j], order[j - 1]);
                }
            }
        }
        else
        {
            order.Sort(_fullComparison);
        }

        for (var i = 0; i < count; i++)
        {
            results.Add(_hits[order[i]].Collider);
        }

        _hits.Clear();
        return count;
    }

    private long Sequence(int hit) => _hits[hit].Collider.Sequence;

    /// <summary>Recomputes the collider's cell range; true when it changed.</summary>
    private bool UpdateCells(Collider c)
    {
        Hash.CellRange(c.Shape.Bounds, out var minX, out var minZ, out var maxX, out var maxZ);
        if (minX == c.CellMinX && minZ == c.CellMinZ && maxX == c.CellMaxX && maxZ == c.CellMaxZ)
        {
            return false;
        }

        c.CellMinX = minX;
        c.CellMinZ = minZ;
        c.CellMaxX = maxX;
        c.CellMaxZ = maxZ;
        return true;
    }

    private void ApplyIgnoredPairs(PhysicsSettings settings)
    {
        foreach (var pair in settings.IgnoredLayerPairs)
        {
            if (pair is not { Length: 2 })
            {
                throw new ArgumentException("Each ignored layer pair names exactly two layers.", nameof(settings));
            }

            Matrix.SetCollides(pair[0], pair[1], false);
        }
    }

    private readonly struct SphereVisitor : ICandidateVisitor
    {
        private readonly Vector3 _center;
        private readonly float _radiusSq;
        private readonly uint _mask;
        private readonly bool _skipTriggers;
        private readonly List<QueryHit> _hits;

        public SphereVisitor(Vector3 center, float radius, int mask, QueryTriggers triggers, List<QueryHit> hits)
        {
            _center = center;
            _radiusSq = radius * radius;
            _mask = unchecked((uint)mask);
            _skipTriggers = triggers == QueryTriggers.Ignore;
            _hits = hits;
        }

        public float BestDistance => float.PositiveInfinity;

        public void Visit(ref ColliderProxy candidate, in WorldShape shape)
        {
            if ((_mask & candidate.LayerBit) == 0 || (_skipTriggers && candidate.IsTrigger) || candidate.Bounds.DistanceSquared(_center) > _radiusSq)
            {
                return;
            }

            var d2 = ShapeMath.DistanceSquared(shape, _center);
            if (d2 <= _radiusSq)
            {
                _hits.Add(new QueryHit(candidate.Collider, MathF.Sqrt(d2), candidate.ObjectId));
            }
        }
    }

    // The sphere search's broad-phase filter (layer, trigger flag, bounds) in front of a caller's visitor.
    private struct OverlapAdapter<TVisitor> : ICandidateVisitor
        where TVisitor : struct, IOverlapVisitor
    {
        private readonly Vector3 _center;
        private readonly float _radiusSq;
        private readonly uint _mask;
        private readonly bool _skipTriggers;

        public TVisitor Inner;

        public OverlapAdapter(Vector3 center, float radius, int mask, QueryTriggers triggers, TVisitor inner)
        {
            _center = center;
            _radiusSq = radius * radius;
            _mask = unchecked((uint)mask);
            _skipTriggers = triggers == QueryTriggers.Ignore;
            Inner = inner;
        }

        public readonly float BestDistance => float.PositiveInfinity;

        public void Visit(ref ColliderProxy candidate, in WorldShape shape)
        {
            if ((_mask & candidate.LayerBit) == 0 || (_skipTriggers && candidate.IsTrigger) || candidate.Bounds.DistanceSquared(_center) > _radiusSq)
            {
                return;
            }

            Inner.Visit(new OverlapCandidate(candidate.Collider, candidate.ObjectId, in shape, _center, _radiusSq));
        }
    }

    private struct RayVisitor : ICandidateVisitor
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly float _maxDistance;
        private readonly uint _mask;
        private readonly bool _skipTriggers;

        public RayVisitor(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
        {
            _origin = origin;
            _direction = direction;
            _maxDistance = maxDistance;
            _mask = unchecked((uint)mask);
            _skipTriggers = triggers == QueryTriggers.Ignore;
            Best = null;
            BestDistance = float.PositiveInfinity;
            BestNormal = default;
        }

        public Collider? Best { get; private set; }

        public float BestDistance { get; private set; }

        public Vector3 BestNormal { get; private set; }

        public void Visit(ref ColliderProxy proxy, in WorldShape shape)
        {
            if ((_mask & proxy.LayerBit) == 0 || (_skipTriggers && proxy.IsTrigger))
            {
                return;
            }

            var candidate = proxy.Collider;
            var limit = MathF.Min(_maxDistance, BestDistance);
            if (!ShapeMath.Raycast(shape, _origin, _direction, limit, out var distance, out var normal))
            {
                return;
            }

            if (distance < BestDistance || Best is null || candidate.SceneObject.Id < Best.SceneObject.Id)
            {
                Best = candidate;
                BestDistance = distance;
                BestNormal = normal;
            }
        }
    }
}
