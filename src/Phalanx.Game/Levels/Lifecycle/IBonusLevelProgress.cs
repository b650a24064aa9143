namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>What the bonus-level panel shows of a bonus level: the coins collected and the timer.</summary>
public interface IBonusLevelProgress
{
    double CurrentMoney { get; }

    /// <summary>Seconds left.</summary>
    float CurrentTimer { get; }

    /// <summary>Seconds the level lasts.</summary>
    float Timer { get; }

    event Action<double>? OnMoneyChanged;

    event Action<float, float>? OnTimerChanged;
}
