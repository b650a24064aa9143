using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>A collider's shape resolved into world space (position, rotation and lossy scale applied).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere centre, box centre or the middle of a capsule's segment.</summary>
    public Vector3 Center;

    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;

    public Vector3 HalfExtents;

    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    /// <summary>Ends of a capsule's inner segment (equal for a capsule no longer than its width).</summary>
    public Vector3 P0;

    public Vector3 P1;

    public BoundingBox Bounds;

    public readonly Vector3 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 LocalDirection(Vector3 direction) =>
        new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
}
