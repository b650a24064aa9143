using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>One part's pose relative to its rest pose: added position, rotation after the rest rotation, scale factor.</summary>
internal struct PartPose
{
    public static readonly PartPose Rest = new() { Rotation = Quaternion.Identity, Scale = Vector3.One };

    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
}
