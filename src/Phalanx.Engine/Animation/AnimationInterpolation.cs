namespace Phalanx.Engine.Animation;

public enum AnimationInterpolation
{
    /// <summary>Curves through the keys (Catmull-Rom); the usual choice for body motion.</summary>
    Smooth,

    /// <summary>Straight lines between keys; for snaps such as recoil.</summary>
    Linear,
}
