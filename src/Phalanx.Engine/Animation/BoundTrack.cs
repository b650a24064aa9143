using System.Numerics;

namespace Phalanx.Engine.Animation;

/// <summary>
/// One track of a clip as an animator samples it: the bound part's index and the track's channels, read
/// once per clip instead of through the track every frame. A rotation with a single key is held as its
/// quaternion, so a part the clip holds still costs no angle conversion.
/// </summary>
internal struct BoundTrack
{
    /// <summary>The index of the part in the binding, or -1 for a path that found no part.</summary>
    public int Part;
    public AnimationChannel? Position;
    public AnimationChannel? Rotation;
    public AnimationChannel? Scale;
    public bool RotationIsConstant;
    public Quaternion ConstantRotation;
}
