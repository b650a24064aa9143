using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Stats;

/// <summary>What a slowing effect reads from its settings (the slowing self-destruction perk's settings).</summary>
public interface ISpeedReducerSettings
{
    /// <summary>Factor applied to the character's speed before slowing.</summary>
    float SpeedValueFromBase { get; }

    /// <summary>Seconds at the reduced speed.</summary>
    float Duration { get; }

    /// <summary>Seconds to return to normal speed.</summary>
    float DurationToNormal { get; }

    /// <summary>The effect shown on the slowed character, if any.</summary>
    Template? FxTemplate { get; }
}
