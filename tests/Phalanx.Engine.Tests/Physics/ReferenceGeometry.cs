/*
 * Computes the distance from a point to a sphere, box or capsule collider in world units, giving 0
 * for a point inside or on the surface. It reads the collider's settings and its transform
 * directly and keeps no state, so a changed transform shows in the next call.
 */
using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

/// <summary>
/// Plain, slow distance from a point to a collider, written straight from each shape's definition and the
/// transform, to check the physics world's answers against.
/// </summary>
public static class ReferenceGeometry
{
    public static float Distance(Collider collider, Vector3 point)
    {
        var t = collider.Transform;
        // Absolute, so a mirrored (negative) scale still gives positive extents.
        var scale = Vector3.Abs(t.LossyScale);
        switch (collider)
        {
            case SphereCollider sphere:
                {
                    var center = t.TransformPoint(sphere.Center);
                    // A sphere stays a sphere under uneven scale: the largest axis sets the
                    // radius, so 0.5 at scale (1, 2, 1) becomes 1.
                    var radius = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    return MathF.Max(0f, Vector3.Distance(point, center) - radius);
                }

            case BoxCollider box:
                {
                    var center = t.TransformPoint(box.Center);
                    var half = box.Size * 0.5f * scale;
                    // Only the rotation is undone, not the scale, so local stays in world units
                    // and is compared with the scaled half size.
                    var local = Vector3.Transform(point - center, Quaternion.Inverse(t.Rotation));
                    var clamped = Vector3.Clamp(local, -half, half);
                    return Vector3.Distance(local, clamped);
                }

            case CapsuleCollider capsule:
                {
                    var (axis, along, across) = capsule.Axis switch
                    {
                        CapsuleAxis.X => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
                        CapsuleAxis.Z => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
                        _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
                    };
                    var radius = capsule.Radius * across;
                    // Half the length of the inner segment, without the caps: height 2 and radius
                    // 0.5 give 0.5. A capsule shorter than its diameter becomes a sphere; a
                    // negative half would make Math.Clamp throw.
                    var half = MathF.Max(0f, capsule.Height * along / 2f - radius);
                    var center = t.TransformPoint(capsule.Center);
                    var dir = Vector3.Transform(axis, t.Rotation);
                    var s = Math.Clamp(Vector3.Dot(point - center, dir), -half, half);
                    return MathF.Max(0f, Vector3.Distance(point, center + dir * s) - radius);
                }

            default:
                throw new ArgumentException("Unknown collider", nameof(collider));
        }
    }
}
