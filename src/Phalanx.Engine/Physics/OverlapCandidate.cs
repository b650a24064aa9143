using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>A collider met by <see cref="PhysicsWorld.VisitOverlapSphere{TVisitor}"/>, valid inside the visit only.</summary>
public readonly ref struct OverlapCandidate
{
    private readonly ref readonly WorldShape _shape;
    private readonly Vector3 _center;
    private readonly float _radiusSquared;

    internal OverlapCandidate(Collider collider, long objectId, ref readonly WorldShape shape, Vector3 center, float radiusSquared)
    {
        Collider = collider;
        ObjectId = objectId;
        _shape = ref shape;
        _center = center;
        _radiusSquared = radiusSquared;
    }

    public Collider Collider { get; }

    /// <summary>The id of the collider's object.</summary>
    public long ObjectId { get; }

    /// <summary>
    /// True when the collider's shape comes within the sphere: the same test as
    /// <see cref="PhysicsWorld.OverlapSphere"/>, worked out on each call, so ask only about candidates that matter.
    /// </summary>
    public bool ReachesSphere() => ShapeMath.DistanceSquared(_shape, _center) <= _radiusSquared;
}
