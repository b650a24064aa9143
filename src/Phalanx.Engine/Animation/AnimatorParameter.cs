namespace Phalanx.Engine.Animation;

/// <summary>A named parameter of a controller with its starting value (bools and triggers: non-zero is true).</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = string.Empty;

    public AnimatorParameterKind Kind { get; set; }

    public float Default { get; set; }
}
