namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>The wave progress of a survive wave level, as its counter on the game screen shows it.</summary>
public interface IWaveProgress
{
    int CurrentWave { get; }

    int WavesCount { get; }

    /// <summary>A wave was completed: the current wave and the wave count.</summary>
    event Action<int, int>? OnWaveCompleted;
}
