using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// Picks, among the colliders of a sphere search, the living damage target whose position is nearest to the
/// centre (equal distances: the lower object id). A collider counts only when its shape reaches the sphere;
/// that test is made only for a candidate that would become the best, since the order (distance, then id) does
/// not depend on the order of the visit.
/// </summary>
internal struct NearestTargetVisitor : IOverlapVisitor
{
    private readonly Vector3 _center;
    private Transform? _bestTransform;

    public NearestTargetVisitor(Vector3 center)
    {
        _center = center;
        _bestTransform = null;
        Best = null;
        BestDistanceSquared = float.PositiveInfinity;
    }

    public IDamageTarget? Best { get; private set; }

    public float BestDistanceSquared { get; private set; }

    public void Visit(in OverlapCandidate candidate)
    {
        var target = candidate.Collider.FindDamageTarget();
        if (target is null)
        {
            return;
        }

        // Distance first: in a crowd most candidates lose on it, and the liveness check and the ids read the
        // target's object, which is cold in memory. The same candidate wins as with the checks in any order.
        var transform = target.Transform;
        var d = Vector3.DistanceSquared(_center, transform.Position);
        if (!(d <= BestDistanceSquared) || !target.IsAlive())
        {
            return;
        }

        if (d == BestDistanceSquared && transform.SceneObject.Id >= (_bestTransform?.SceneObject.Id ?? long.MaxValue))
        {
            return;
        }

        if (candidate.ReachesSphere())
        {
            Best = target;
            BestDistanceSquared = d;
            _bestTransform = transform;
        }
    }
}
