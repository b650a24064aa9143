using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>
/// A pose of one part at a time (seconds). Values are relative to the part's rest pose: position is added,
/// rotation (Euler degrees) is applied after the rest rotation, scale multiplies. Channels left out of a key
/// are interpolated from the keys that have them.
/// </summary>
public sealed class AnimationKey
{
    public float Time { get; set; }

    public Vector3? Position { get; set; }

    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }
}
