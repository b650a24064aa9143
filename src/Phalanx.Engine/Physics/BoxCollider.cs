/*
 * Turns a local centre and size into an oriented world box with its axis-aligned bounds. Setters
 * only flag the change; the base class calls ComputeShape when Refresh finds the shape out of
 * date.
 */
using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>A box of a local size around a local centre, turned with the transform and scaled per axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(Vector3.Zero, value);
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        var rotation = t.Rotation;
        shape.Kind = ShapeKind.Box;
        shape.Center = t.TransformPoint(_center);
        // Abs keeps the half extents positive under a mirroring scale.
        shape.HalfExtents = Vector3.Abs(_size * 0.5f * t.LossyScale);
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var h = shape.HalfExtents;
        // Sums each turned axis's reach along the world axes. A unit-half-extent cube turned 45
        // degrees about Y reaches about 1.414 on X and Z, and 1 on Y.
        var extent = Vector3.Abs(shape.AxisX) * h.X + Vector3.Abs(shape.AxisY) * h.Y + Vector3.Abs(shape.AxisZ) * h.Z;
        shape.Bounds = BoundingBox.FromCenter(shape.Center, extent);
    }
}
