/*
 * Stores a sphere's local centre and radius, and resolves them through the transform into a
 * world-space shape whenever ComputeShape is called.
 */
using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>A sphere around a local centre; the radius grows with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // Negative input is stored as 0.
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = t.TransformPoint(_center);
        // Radius 0.5 under scale (1, 2, 3) gives 1.5, so the sphere stays round.
        shape.Radius = _radius * MaxAbs(t.LossyScale);
        // Both segment ends collapse onto the centre, which must be set first.
        shape.P0 = shape.P1 = shape.Center;
        shape.Bounds = BoundingBox.FromCenter(shape.Center, new Vector3(shape.Radius));
    }
}
