/*
 * Answers closest-point, overlap and ray questions about spheres, boxes and capsules in world
 * space, keeping no state between calls. Overlaps and Raycast pick a routine from the shape kinds;
 * sphere and capsule–box overlaps come down to ClosestPoint and a squared distance compared with a
 * squared radius, while box pairs use separating axes. Shapes are solid and touching counts as
 * overlap, but a ray starting inside or on a surface reports no hit. Ray directions must be unit
 * length, because RaySphere solves a quadratic whose leading coefficient is taken as one.
 */
using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// Closest points, overlap tests and ray tests between world shapes. Exact for every pair except
/// capsule–box, whose segment-to-box distance is found by a golden-section search (convex, so it
/// converges; tolerance well below a millimetre for game-sized shapes).
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// The segment code compares this with squared lengths, so a segment shorter than about 0.001
    /// units counts as a point there.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Projects the point onto the line, then clamps so the result stays between the ends. With a
    /// at x = 0, b at x = 4 and the point at x = 6, t is 24 / 16 = 1.5, clamped to 1, which gives
    /// b.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        if (lengthSq < Epsilon)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape shape, Vector3 point)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return ClosestOnSphere(shape.Center, shape.Radius, point);
            case ShapeKind.Box:
                // In the box's own frame the nearest point is a clamp per axis: half extents of 1
                // turn (3, 0.5, 0) into (1, 0.5, 0).
                var local = Vector3.Clamp(shape.ToLocal(point), -shape.HalfExtents, shape.HalfExtents);
                return shape.FromLocal(local);
            default:
                // A capsule is a sphere swept along P0–P1, so the nearest axis point serves as the
                // sphere's centre.
                return ClosestOnSphere(ClosestPointOnSegment(point, shape.P0, shape.P1), shape.Radius, point);
        }
    }

    public static float DistanceSquared(in WorldShape shape, Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(shape, point));

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection before the exact tests; it relies on Bounds enclosing the whole shape.
        if (!a.Bounds.Intersects(b.Bounds))
        {
            return false;
        }

        if (a.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(a.Center, a.Radius, b);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SphereOverlaps(b.Center, b.Radius, a);
        }

        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var c1, out var c2);
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(c1, c2) <= r * r;
        }

        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b);
        }

        // Spheres and equal kinds have returned by now, so one shape is a capsule and the other a
        // box; CapsuleBox needs them in that order.
        return a.Kind == ShapeKind.Capsule ? CapsuleBox(a, b) : CapsuleBox(b, a);
    }

    public static bool SphereOverlaps(Vector3 center, float radius, in WorldShape shape) =>
        DistanceSquared(shape, center) <= radius * radius;

    /// <summary>Closest points of segments p1q1 and p2q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are split off first, since a and e are divisors below.
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments have no single best s, so 0 is taken and the clamping of t
                // corrects it. For (0,0,0)–(2,0,0) and (1,1,0)–(3,1,0), denom is 0 and t comes out
                // as -0.5; t is then set to 0 and s to 0.5, giving (1,0,0) and (1,1,0).
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    // Clamping t moves the point on the second segment, so s is projected again
                    // from that end; the old s may no longer be the closest.
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        Span<float> t = stackalloc float[3];
        ea[0] = a.HalfExtents.X;
        ea[1] = a.HalfExtents.Y;
        ea[2] = a.HalfExtents.Z;
        eb[0] = b.HalfExtents.X;
        eb[1] = b.HalfExtents.Y;
        eb[2] = b.HalfExtents.Z;
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ai, Axis(b, j));
                // When two edges are almost parallel their cross product is close to zero and
                // rounding could look like a gap; the small addition widens the radii to prevent
                // that.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Epsilon;
            }
        }

        // With the centre offset in A's frame, each test on A's own axes is a comparison of one
        // component.
        var local = a.ToLocal(b.Center);
        t[0] = local.X;
        t[1] = local.Y;
        t[2] = local.Z;
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            // One axis with a gap proves separation. For aligned boxes with half extents of 1 and
            // centres 2.5 apart on X, 2.5 exceeds 1 + 1.
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            var proj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + eb[j])
            {
                return false;
            }
        }

        // Cross products A_i x B_j: the other two axes of each box carry the radii.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                // The cross product is not normalised, but proj, ra and rb all carry the same
                // scale, so the comparison still holds.
                var proj = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    public static bool CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        var r2 = capsule.Radius * capsule.Radius;
        return SegmentBoxDistanceSquared(capsule.P0, capsule.P1, box) <= r2;
    }

    /// <summary>Squared distance between a segment and a box: minimum of a convex function along the segment.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        // The square of this ratio equals one minus the ratio, so each cut can reuse one probe and
        // needs only one new distance.
        const float InvPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - InvPhi * (hi - lo);
        var x2 = lo + InvPhi * (hi - lo);
        var f1 = DistanceSquared(box, Vector3.Lerp(p0, p1, x1));
        var f2 = DistanceSquared(box, Vector3.Lerp(p0, p1, x2));
        // Each pass keeps about 0.618 of the interval, so 28 passes leave roughly 1.4 millionths
        // of the segment. A probe at distance zero ends the search, since nothing can be lower.
        for (var i = 0; i < 28 && f1 > 0f && f2 > 0f; i++)
        {
            // A convex function cannot have its minimum beyond the higher probe. Starting from
            // probes at 0.382 and 0.618 with f1 lower, hi drops to 0.618, the old x1 becomes x2
            // and the new x1 is 0.236.
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - InvPhi * (hi - lo);
                f1 = DistanceSquared(box, Vector3.Lerp(p0, p1, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + InvPhi * (hi - lo);
                f2 = DistanceSquared(box, Vector3.Lerp(p0, p1, x2));
            }
        }

        var best = MathF.Min(f1, f2);
        // The probes stay inside the segment, so the ends are measured separately in case the
        // minimum lies there.
        best = MathF.Min(best, DistanceSquared(box, p0));
        return MathF.Min(best, DistanceSquared(box, p1));
    }

    /// <summary>Ray against a shape; a ray that starts inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(shape, origin, direction, maxDistance, out distance, out normal);
            default:
                return RayCapsule(shape, origin, direction, maxDistance, out distance, out normal);
        }
    }

    private static Vector3 Axis(in WorldShape box, int index) => index switch
    {
        0 => box.AxisX,
        1 => box.AxisY,
        _ => box.AxisZ,
    };

    private static Vector3 ClosestOnSphere(Vector3 center, float radius, Vector3 point)
    {
        var d = point - center;
        var lengthSq = d.LengthSquared();
        // Returning here also keeps a point at the centre away from the division by its length.
        if (lengthSq <= radius * radius)
        {
            return point;
        }

        return center + d * (radius / MathF.Sqrt(lengthSq));
    }

    /// <summary>
    /// Takes the nearer root of the ray–sphere quadratic. From 5 units away, aimed at the centre of
    /// a sphere of radius 1, c is 24, b is -5, disc is 1 and the distance is 4. Use the outputs
    /// only on true: the range check can fail after distance is set.
    /// </summary>
    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }

        var disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance)
        {
            return false;
        }

        // Dividing by a radius near zero would be unstable, so the normal then points back along
        // the ray.
        normal = radius > Epsilon ? (origin + direction * distance - center) / radius : -direction;
        return true;
    }

    /// <summary>
    /// Slab test in the box's frame: the hit is the latest entry through the three pairs of faces,
    /// provided it comes no later than the earliest exit. The distance is returned unscaled, which
    /// relies on LocalDirection preserving length.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToLocal(origin);
        var d = box.LocalDirection(direction);
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Component(o, i);
            var di = Component(d, i);
            var ei = Component(box.HalfExtents, i);
            if (MathF.Abs(di) < Epsilon)
            {
                // A ray parallel to this pair of faces never crosses them, so its starting
                // position alone decides.
                if (oi < -ei || oi > ei)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-ei - oi) / di;
            var t2 = (ei - oi) / di;
            // The normal opposes the travel on the entry axis. With a half extent of 1, origin -3
            // and direction 1 give t1 = 2 and sign -1; origin 3 and direction -1 cause the swap
            // and sign 1.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = i;
                entrySign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // A tMin of zero or less means the ray starts in or on the box, or the box lies behind it.
        if (tMin <= 0f || entryAxis < 0 || tMin > maxDistance)
        {
            return false;
        }

        distance = tMin;
        normal = Axis(box, entryAxis) * entrySign;
        return true;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r = capsule.Radius;
        // Tested against the whole capsule first, because a ray starting in the middle part but
        // outside both end spheres could otherwise hit a cap from within.
        if (Vector3.DistanceSquared(origin, ClosestPointOnSegment(origin, capsule.P0, capsule.P1)) <= r * r)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        if (RaySphere(capsule.P0, r, origin, direction, maxDistance, out var t0, out var n0))
        {
            best = t0;
            normal = n0;
        }

        // Both end spheres are tested whole, including the halves buried in the capsule. A ray
        // from outside meets the outer surface sooner, so keeping the smallest distance discards
        // the buried hits.
        if (RaySphere(capsule.P1, r, origin, direction, maxDistance, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
        }

        var axis = capsule.P1 - capsule.P0;
        var length = axis.Length();
        if (length > Epsilon)
        {
            axis /= length;
            var m = origin - capsule.P0;
            // Removing the parts along the axis reduces the side test to a ray against a circle.
            var dp = direction - axis * Vector3.Dot(direction, axis);
            var mp = m - axis * Vector3.Dot(m, axis);
            var a = dp.LengthSquared();
            if (a > Epsilon)
            {
                var b = 2f * Vector3.Dot(dp, mp);
                var c = mp.LengthSquared() - r * r;
                var disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    var s = Vector3.Dot(m + direction * t, axis);
                    // The quadratic describes an endless cylinder, so s must fall between the
                    // ends; beyond them only the caps count. For an axis from (0,0,0) to (0,2,0),
                    // radius 0.5 and a ray from (-3,1,0) along +X, t is 2.5 and s is 1.
                    if (t > 0f && t < best && t <= maxDistance && s >= 0f && s <= length)
                    {
                        best = t;
                        var point = origin + direction * t;
                        normal = (point - (capsule.P0 + axis * s)) / r;
                    }
                }
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        distance = best;
        return true;
    }

    private static float Component(Vector3 v, int index) => index switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
