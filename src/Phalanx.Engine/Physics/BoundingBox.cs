/*
 * Holds a box as two corners and answers overlap, containment and distance questions about it. The
 * corners are stored as given, so callers must pass a min no larger than max on each axis.
 */
using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct BoundingBox
{
    public BoundingBox(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static BoundingBox FromCenter(Vector3 center, Vector3 halfExtents) => new(center - halfExtents, center + halfExtents);

    /// <summary>
    /// Comparisons are inclusive: boxes that only share a face intersect.
    /// </summary>
    public bool Intersects(in BoundingBox other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>Squared distance from a point to the box (0 inside).</summary>
    public float DistanceSquared(Vector3 point)
    {
        // Clamping gives the nearest point of the box. For a box from 0 to 1 on each axis, (3,
        // 0.5, 0.5) clamps to (1, 0.5, 0.5), giving 4.
        var clamped = Vector3.Clamp(point, Min, Max);
        return Vector3.DistanceSquared(point, clamped);
    }

    public override string ToString() => $"[{Min} .. {Max}]";
}
