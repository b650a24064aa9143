using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// Moves the non-kinematic bodies: gravity, forces, drag, then contact with static solid colliders and the
/// ground plane (bounce along the contact normal, sliding friction, coming to rest).
/// </summary>
internal sealed class BodyIntegrator
{
    /// <summary>Bounces slower than this end in contact instead of another hop.</summary>
    private const float MinBounceSpeed = 0.5f;
    /// <summary>
    /// A body up to this far above the ground plane still counts as touching it, so rounding does
    /// not flip a resting body in and out of contact.
    /// </summary>
    private const float ContactSkin = 1e-3f;

    /// <summary>
    /// Filled and emptied within each PushSphere call; kept as a field so that a sphere test
    /// allocates no new list.
    /// </summary>
    private readonly List<Collider> _candidates = new();

    public void Step(PhysicsWorld physics, float deltaTime)
    {
        var bodies = physics.LiveBodies;
        if (deltaTime <= 0f || bodies.Count == 0)
        {
            return;
        }

        var settings = physics.Settings;
        // A frame of 0.05 with a MaxSubstep of 0.02 gives 3 substeps of about 0.0167. The 1e-4
        // floor prevents division by zero. Once the count reaches MaxSubsteps, the substeps grow
        // longer, so the whole frame time is still covered.
        var substeps = Math.Clamp((int)MathF.Ceiling(deltaTime / MathF.Max(settings.MaxSubstep, 1e-4f)), 1, Math.Max(1, settings.MaxSubsteps));
        var h = deltaTime / substeps;
        physics.SyncTransforms();
        for (var s = 0; s < substeps; s++)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                if (!bodies[i].IsKinematic)
                {
                    Integrate(physics, bodies[i], h);
                }
            }
        }

        // Cleared only after the last substep, so a force acts over the whole frame. The early
        // return above leaves forces pending for the next step that has time to spend.
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].PendingForce = Vector3.Zero;
        }
    }

    private void Integrate(PhysicsWorld physics, PhysicsBody body, float h)
    {
        var settings = physics.Settings;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        if (body.UseGravity)
        {
            v += settings.Gravity * h;
        }

        v += body.PendingForce / body.Mass * h;
        // Dividing, instead of multiplying by 1 - drag * h, can never reverse the velocity: a drag
        // of 100 over 0.02 leaves a third of it.
        v /= 1f + MathF.Max(0f, body.Drag) * h;
        w /= 1f + MathF.Max(0f, body.AngularDrag) * h;
        var transform = body.Transform;
        transform.Position += v * h;
        var spin = w.Length();
        if (spin > 1e-6f)
        {
            // The turn is multiplied on the left, so it acts about world axes. Normalizing stops
            // rounding errors from building up over many steps.
            transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * h) * transform.Rotation);
        }

        var grounded = PushOutOfStatics(physics, body, ref v);
        if (settings.GroundEnabled)
        {
            // Measured after the push out of statics, so it sees the corrected position. Positive
            // means the lowest point is below the plane.
            var penetration = settings.GroundHeight - LowestPoint(body);
            if (penetration >= -ContactSkin)
            {
                grounded = true;

                // Within the contact skin a falling body settles onto the plane instead of hovering.
                if (penetration > 0f || v.Y <= 0f)
                {
                    transform.Position += new Vector3(0f, penetration, 0f);
                }

                if (v.Y < 0f)
                {
                    v.Y = Bounce(-v.Y, body.Bounciness);
                }
            }
        }

        if (grounded)
        {
            var horizontal = new Vector2(v.X, v.Z);
            var speed = horizontal.Length();
            // Friction takes off friction * gravity * h and stops at zero, so it cannot push a
            // body backwards. With friction 0.5, gravity 10 and h 0.02, a speed of 1 drops to 0.9.
            var slowed = MathF.Max(0f, speed - MathF.Max(0f, body.Friction) * MathF.Abs(settings.Gravity.Y) * h);
            if (speed > 0f)
            {
                v.X *= slowed / speed;
                v.Z *= slowed / speed;
            }

            w /= 1f + 4f * MathF.Max(0f, body.Friction) * h;
            // Both speeds must be low, so a body spinning on the spot is not frozen. Writing exact
            // zeros is what lets the IsAtRest comparison below succeed.
            if (v.Length() < settings.RestSpeed && w.Length() < settings.RestSpeed)
            {
                v = Vector3.Zero;
                w = Vector3.Zero;
            }
        }

        body.SetVelocities(v, w);
        body.IsGrounded = grounded;
        body.IsAtRest = grounded && v == Vector3.Zero && w == Vector3.Zero;
    }

    private static float Bounce(float speedIn, float bounciness)
    {
        var up = speedIn * Math.Clamp(bounciness, 0f, 1f);
        // An impact at 4 with bounciness 0.5 leaves at 2; one at 2 with bounciness 0.2 would leave
        // at 0.4, under the minimum, and stops.
        return up < MinBounceSpeed ? 0f : up;
    }

    private static float LowestPoint(PhysicsBody body)
    {
        var components = body.SceneObject.Components;
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: false, IsActiveAndEnabled: true } collider)
            {
                lowest = MathF.Min(lowest, collider.Bounds.Min.Y);
            }
        }

        // Without an active solid collider the body touches the ground at its transform position.
        return float.IsPositiveInfinity(lowest) ? body.Transform.Position.Y : lowest;
    }

    /// <summary>
    /// Pushes the body's solid colliders out of static solid colliders. Each collider stands in as spheres
    /// (itself; a capsule's two ends and middle; a box's inscribed sphere), which is plenty for debris.
    /// Returns whether something holds the body up.
    /// </summary>
    private bool PushOutOfStatics(PhysicsWorld physics, PhysicsBody body, ref Vector3 v)
    {
        var supported = false;
        var components = body.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { IsTrigger: false, IsActiveAndEnabled: true } own)
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                // The previous sphere may have moved the body, so the shape is refreshed before
                // the next sphere is read from it.
                own.Refresh();
                if (!Proxy(own.Shape, k, out var center, out var radius))
                {
                    break;
                }

                supported |= PushSphere(physics, body, own, center, radius, ref v);
            }
        }

        return supported;
    }

    private static bool Proxy(in WorldShape shape, int index, out Vector3 center, out float radius)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                center = shape.Center;
                radius = shape.Radius;
                return index == 0;
            case ShapeKind.Box:
                center = shape.Center;
                // Half extents of (1, 0.5, 2) give a radius of 0.5; the parts of the box outside
                // that sphere are not tested against statics.
                radius = MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z));
                return index == 0;
            default:
                center = index switch
                {
                    0 => shape.P0,
                    1 => shape.P1,
                    _ => shape.Center,
                };
                radius = shape.Radius;
                return true;
        }
    }

    private bool PushSphere(PhysicsWorld physics, PhysicsBody body, Collider own, Vector3 center, float radius, ref Vector3 v)
    {
        _candidates.Clear();
        var visitor = new CollectVisitor(_candidates);
        var row = physics.Matrix.Row(own.SceneObject.Layer);
        // The cast keeps all 32 layer bits as they are, including the top one.
        physics.Hash.Query(BoundingBox.FromCenter(center, new Vector3(radius)), unchecked((int)row), physics.NextStamp(), ref visitor);
        var supported = false;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            // Dynamic bodies are skipped, so they do not push each other here.
            if (other.IsTrigger || ReferenceEquals(other.SceneObject, own.SceneObject) || (row & (1u << other.SceneObject.Layer)) == 0 || !IsStatic(other))
            {
                continue;
            }

            if (!Separation(other.Shape, center, radius, out var normal, out var depth))
            {
                continue;
            }

            body.Transform.Position += normal * depth;
            // The centre follows the body, so the remaining candidates are tested from the
            // corrected place and one overlap is not resolved twice.
            center += normal * depth;
            var into = Vector3.Dot(v, normal);
            if (into < 0f)
            {
                // Only the part of the velocity going into the surface is replaced; sliding speed
                // is kept. With into at -4 and bounciness 0.5, the body leaves along the normal at
                // 2.
                v -= normal * into;
                v += normal * Bounce(-into, body.Bounciness);
            }

            // Surfaces tilted less than 60 degrees from level hold the body up; walls and ceilings
            // do not.
            supported |= normal.Y > 0.5f;
        }

        _candidates.Clear();
        return supported;
    }

    private static bool IsStatic(Collider collider)
    {
        var body = collider.SceneObject.GetComponent<PhysicsBody>();
        return body is null || body.IsKinematic || !body.IsActiveAndEnabled;
    }

    /// <summary>How far and which way a sphere must move to clear a shape; false when they do not touch.</summary>
    private static bool Separation(in WorldShape shape, Vector3 center, float radius, out Vector3 normal, out float depth)
    {
        var closest = ShapeMath.ClosestPoint(shape, center);
        var offset = center - closest;
        var distance = offset.Length();
        // A near-zero distance means the centre lies in or on the shape, where the offset gives no
        // usable direction.
        if (distance > 1e-5f)
        {
            normal = offset / distance;
            depth = radius - distance;
            return depth > 0f;
        }

        // The centre is inside the shape: leave by the nearest way out.
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                var local = shape.ToLocal(center);
                // Distance from the centre to the nearer face on each axis; the smallest wins.
                // Half extents (1, 2, 1) with local (0.9, 0, 0) give gaps (0.1, 2, 1), so the
                // sphere leaves along +X by 0.1 plus its radius.
                var gap = shape.HalfExtents - Vector3.Abs(local);
                if (gap.X <= gap.Y && gap.X <= gap.Z)
                {
                    normal = shape.AxisX * (local.X < 0f ? -1f : 1f);
                    depth = gap.X + radius;
                }
                else if (gap.Y <= gap.Z)
                {
                    normal = shape.AxisY * (local.Y < 0f ? -1f : 1f);
                    depth = gap.Y + radius;
                }
                else
                {
                    normal = shape.AxisZ * (local.Z < 0f ? -1f : 1f);
                    depth = gap.Z + radius;
                }

                return true;
            default:
                var core = shape.Kind == ShapeKind.Sphere ? shape.Center : ShapeMath.ClosestPointOnSegment(center, shape.P0, shape.P1);
                var away = center - core;
                var length = away.Length();
                // A centre exactly on the core has no direction of its own, so it leaves upwards.
                normal = length > 1e-5f ? away / length : Vector3.UnitY;
                depth = shape.Radius - length + radius;
                return true;
        }
    }

    private readonly struct CollectVisitor : ICandidateVisitor
    {
        private readonly List<Collider> _list;

        public CollectVisitor(List<Collider> list) => _list = list;

        /// <summary>
        /// There is no nearest hit to narrow down to; Visit keeps each candidate it is given.
        /// </summary>
        public float BestDistance => float.PositiveInfinity;

        public void Visit(ref ColliderProxy candidate, in WorldShape shape) => _list.Add(candidate.Collider);
    }
}
