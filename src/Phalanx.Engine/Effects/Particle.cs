using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Effects;

/// <summary>One live particle; positions are in world or effect space by the effect's simulation space.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
}
