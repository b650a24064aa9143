namespace Phalanx.Engine.Animation;

/// <summary>What a receiver is told when a clip crosses one of its events.</summary>
public readonly record struct AnimationEventInfo(
    Animator Animator,
    string Function,
    string? StringParameter,
    float FloatParameter,
    int IntParameter,
    string StateName,
    string ClipName,
    float NormalizedTime);
