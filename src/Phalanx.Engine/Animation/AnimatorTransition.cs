namespace Phalanx.Engine.Animation;

/// <summary>
/// A move from one state (or from any state, with <see cref="From"/> "Any") to another once every
/// condition holds and, with <see cref="HasExitTime"/>, the state's normalised time reaches <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public const string AnyState = "Any";

    public string From { get; set; } = string.Empty;

    public string To { get; set; } = string.Empty;

    public List<AnimatorCondition> Conditions { get; set; } = new();

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is reached once per loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade seconds (of animator time); 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Whether an any-state transition may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; } = -1;

    public bool IsFromAny => From == AnyState;
}
