using System.Numerics;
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
    private long _bestId;

    public NearestTargetVisitor(Vector3 center)
    {
        _center = center;
        _bestId = long.MaxValue;
        Best = null;
        BestDistanceSquared = float.PositiveInfinity;
    }

    public IDamageTarget? Best { get; private set; }

    public float BestDistanceSquared { get; private set; }

    public void Visit(in OverlapCandidate candidate)
    {
        var target = candidate.Collider.FindDamageTarget();
        if (!target.IsAlive())
        {
            return;
        }

        var transform = target!.Transform;
        var d = Vector3.DistanceSquared(_center, transform.Position);
        var id = transform.SceneObject.Id;
        if ((d < BestDistanceSquared || (d == BestDistanceSquared && id < _bestId)) && candidate.ReachesSphere())
        {
            Best = target;
            BestDistanceSquared = d;
            _bestId = id;
        }
    }
}
