namespace Phalanx.Engine.Animation;

/// <summary>
/// A state as it plays on one animator. <see cref="NormalizedTime"/> counts cycles: its whole part is the
/// loops completed, its fraction the position in the clip.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool IsLooping)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
