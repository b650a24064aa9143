using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>A part an animator poses: its transform, its slot in the world's store, the channels clips animate, its rest pose.</summary>
internal struct PosePart
{
    public Transform Transform;

    /// <summary>The transform's slot when last written; checked against the store's owner before each write.</summary>
    public int Slot;

    /// <summary>Position, rotation and scale bits of the channels some bound clip animates.</summary>
    public byte Channels;
    public Vector3 RestPosition;
    public Quaternion RestRotation;
    public Vector3 RestScale;
}
