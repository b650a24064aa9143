/*
 * Turns a local centre, radius, height and axis into a world segment with a radius, plus its
 * bounds. Setters flag the change through ShapeChanged, and the base class's Refresh calls
 * ComputeShape when the settings or the transform have changed.
 */
using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// A capsule: a segment along a local axis swept by a radius. Height is the full length, caps included;
/// the axis scale stretches the height and the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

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
            _radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref WorldShape shape)
    {
        var t = Transform;
        // Mirrored scales count by their size, so radius and height never turn negative.
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 localAxis;
        float axisScale, radiusScale;
        switch (_axis)
        {
            case CapsuleAxis.X:
                localAxis = Vector3.UnitX;
                axisScale = scale.X;
                radiusScale = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleAxis.Z:
                localAxis = Vector3.UnitZ;
                axisScale = scale.Z;
                radiusScale = MathF.Max(scale.X, scale.Y);
                break;
            // Y, and any value outside the enum, ends up here.
            default:
                localAxis = Vector3.UnitY;
                axisScale = scale.Y;
                radiusScale = MathF.Max(scale.X, scale.Z);
                break;
        }

        shape.Kind = ShapeKind.Capsule;
        shape.Center = t.TransformPoint(_center);
        shape.Radius = _radius * radiusScale;
        // Half the segment between the cap centres. Height 2 and radius 0.5 give 0.5 unscaled; an
        // axis scale of 2 gives 1.5. When the height is less than the diameter, the result is 0
        // and the capsule becomes a sphere, taller than its set height.
        var half = MathF.Max(0f, _height * axisScale * 0.5f - shape.Radius);
        var direction = Vector3.Transform(localAxis, t.Rotation);
        shape.P0 = shape.Center - direction * half;
        shape.P1 = shape.Center + direction * half;
        var r = new Vector3(shape.Radius);
        // The ends may lie in either order on a world axis, so min and max are taken before
        // growing by the radius.
        shape.Bounds = new BoundingBox(Vector3.Min(shape.P0, shape.P1) - r, Vector3.Max(shape.P0, shape.P1) + r);
    }
}
