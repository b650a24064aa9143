using System.Numerics;

namespace Phalanx.Engine.Physics;

/// <summary>
/// A simple moving body: velocity, gravity, drag, a ground plane and push-out from static solid colliders.
/// No joints and no body–body contact; enough for ragdoll pieces falling and thrown objects settling.
/// The solid colliders on the body's own object give its extent; without one the body is a point.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal int PhysicsIndex = -1;
    internal PhysicsWorld? Physics;

    /// <summary>Force to apply over the next step, in newtons.</summary>
    internal Vector3 PendingForce;

    /// <summary>World velocity in units per second; always zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!_isKinematic)
            {
                _velocity = value;
                IsAtRest = false;
            }
        }
    }

    /// <summary>World spin in radians per second about its axis; always zero while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (!_isKinematic)
            {
                _angularVelocity = value;
                IsAtRest = false;
            }
        }
    }

    public float Speed => _velocity.Length();

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
    }

    /// <summary>Linear damping per second (0 keeps speed in the air).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.5f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Share of the speed into a surface that comes back as bounce (0 to 1).</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>Sliding friction against the ground: horizontal deceleration as a share of gravity.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>
    /// A kinematic body is frozen: the physics step leaves it alone and only its transform moves it. Switching
    /// it on clears the velocities; switching it off starts the body from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                PendingForce = Vector3.Zero;
            }

            IsAtRest = false;
        }
    }

    /// <summary>True after the last step found the body touching the ground plane or a static collider.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>True once the body has come to rest on something; any push wakes it.</summary>
    public bool IsAtRest { get; internal set; }

    /// <summary>Changes the velocity at once, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!_isKinematic)
        {
            Velocity = _velocity + change;
        }
    }

    /// <summary>Changes the velocity at once by impulse ÷ mass.</summary>
    public void AddImpulse(Vector3 impulse) => AddVelocityChange(impulse / _mass);

    /// <summary>Applies a force over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!_isKinematic)
        {
            PendingForce += force;
            IsAtRest = false;
        }
    }

    internal void SetVelocities(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    protected internal override void OnBecameActive() => PhysicsWorld.Install(World).AddBody(this);

    protected internal override void OnBecameInactive() => Physics?.RemoveBody(this);
}
