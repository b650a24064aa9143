namespace Phalanx.Engine.Physics;

/// <summary>
/// Finds this step's overlapping pairs that involve a trigger, compares them with the last step's and
/// delivers entered and left notices to both colliders' objects, in a fixed order.
/// </summary>
internal sealed class TriggerTracker
{
    private static readonly Comparison<TriggerNotice> NoticeOrder = TriggerNotice.Compare;
    private readonly List<TriggerNotice> _notices = new();
    private HashSet<ColliderPair> _previous = new();
    private HashSet<ColliderPair> _current = new();
    private int _reserved;

    /// <summary>Pairs found by the last step.</summary>
    public int PairCount => _previous.Count;

    public void Step(PhysicsWorld physics)
    {
        FindPairs(physics);
        CollectNotices();
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Deliver();
    }

    /// <summary>
    /// Sizes the pair sets and the notices for about one pair per collider, doubling as colliders are added:
    /// a blast trigger touching a gathered crowd used to grow them (3-8 KB) on the frame it went off. The
    /// notices are sorted before delivery, so capacity never changes what is heard or in which order.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= _reserved)
        {
            return;
        }

        _reserved = Math.Max(colliders, _reserved * 2);
        _previous.EnsureCapacity(_reserved);
        _current.EnsureCapacity(_reserved);
        _notices.EnsureCapacity(_reserved * 2);
    }

    /// <summary>True when the last step saw the two colliders overlapping (at least one a trigger).</summary>
    public bool IsTouching(Collider a, Collider b) => _previous.Contains(new ColliderPair(a, b));

    private void FindPairs(PhysicsWorld physics)
    {
        var colliders = physics.LiveColliders;
        var matrix = physics.Matrix;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger)
            {
                continue;
            }

            var row = matrix.Row(trigger.SceneObject.Layer);
            var visitor = new PairVisitor(trigger, row, _current);
            physics.Hash.Query(trigger.Shape.Bounds, unchecked((int)row), physics.NextStamp(), ref visitor);
        }
    }

    private void CollectNotices()
    {
        _notices.Clear();
        foreach (var pair in _previous)
        {
            if (!_current.Contains(pair))
            {
                Add(pair, entered: false);
            }
        }

        foreach (var pair in _current)
        {
            if (!_previous.Contains(pair))
            {
                Add(pair, entered: true);
            }
        }

        _notices.Sort(NoticeOrder);
    }

    private void Add(in ColliderPair pair, bool entered)
    {
        _notices.Add(new TriggerNotice(pair.A, pair.GenerationA, pair.B, pair.GenerationB, entered));
        _notices.Add(new TriggerNotice(pair.B, pair.GenerationB, pair.A, pair.GenerationA, entered));
    }

    private void Deliver()
    {
        // Each notice re-checks both sides right before delivery: an earlier handler may have switched
        // either object off, and an inactive object hears nothing.
        for (var i = 0; i < _notices.Count; i++)
        {
            var notice = _notices[i];
            if (notice.IsDeliverable)
            {
                notice.Receiver.SceneObject.SendTriggerNotice(notice.Other, notice.Entered);
            }
        }

        _notices.Clear();
    }

    private struct PairVisitor : ICandidateVisitor
    {
        private readonly Collider _trigger;
        private readonly BoundingBox _bounds;
        private readonly uint _layerRow;
        private readonly HashSet<ColliderPair> _pairs;

        public PairVisitor(Collider trigger, uint layerRow, HashSet<ColliderPair> pairs)
        {
            _trigger = trigger;
            _bounds = trigger.Shape.Bounds;
            _layerRow = layerRow;
            _pairs = pairs;
        }

        public readonly float BestDistance => float.PositiveInfinity;

        public readonly void Visit(ref ColliderProxy candidate, in WorldShape shape)
        {
            if ((_layerRow & candidate.LayerBit) == 0 || !candidate.Bounds.Intersects(_bounds))
            {
                return;
            }

            var other = candidate.Collider;
            if (ReferenceEquals(other, _trigger) || ReferenceEquals(other.SceneObject, _trigger.SceneObject))
            {
                return;
            }

            // A trigger–trigger pair is found from both sides; keep the one seen from the older collider.
            if (candidate.IsTrigger && other.Sequence < _trigger.Sequence)
            {
                return;
            }

            if (ShapeMath.Overlaps(_trigger.Shape, shape))
            {
                _pairs.Add(new ColliderPair(_trigger, other));
            }
        }
    }
}
