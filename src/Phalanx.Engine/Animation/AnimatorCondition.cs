namespace Phalanx.Engine.Animation;

/// <summary>One test of a transition: a parameter compared with <see cref="Threshold"/> by <see cref="Mode"/>.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = string.Empty;

    public AnimatorConditionMode Mode { get; set; }

    public float Threshold { get; set; }

    internal int ParameterIndex { get; set; } = -1;
}
