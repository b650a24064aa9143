using Phalanx.Engine.Content;

namespace Phalanx.Engine.Animation;

/// <summary>A state of a controller: the clip it plays, how fast, and the behaviours attached to it.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The clip played; null plays nothing for one second per cycle (a wait state).</summary>
    public AnimationClip? Clip { get; set; }

    [Range(-100, 100)]
    public float Speed { get; set; } = 1f;

    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? Loop { get; set; }

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/> (negative plays backward).</summary>
    public string? SpeedParameter { get; set; }

    public List<StateBehaviourTemplate> Behaviours { get; set; } = new();

    internal int SpeedParameterIndex { get; set; } = -1;
}
