using System.Globalization;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Survive;

namespace Phalanx.Desktop;

/// <summary>
/// What the game is doing, for the frame log's phase column, so a stretch of play can be measured apart from
/// loading and screens: "start" until a level's play starts, then "play", "boss" from a boss fight's start to
/// the boss's death, "stage N" from a survive level's stage N on (N from 2, or the developer's start stage),
/// and "over" once the level is won or lost, until the next level's play starts.
/// </summary>
internal sealed class FramePhases : IDisposable
{
    public FramePhases()
    {
        GameEvents.OnLevelStarted += OnLevelStarted;
        GameEvents.OnBossFightStarted += OnBossFightStarted;
        GameEvents.OnBossFightFinished += OnBossFightFinished;
        GameEvents.OnLeveleForceComplete += OnLevelOver;
        GameEvents.OnPlayerKilled += OnPlayerKilled;
        EnemyGenerator.OnWaveCompleted += OnStage;
    }

    public string Current { get; private set; } = "start";

    public void Dispose()
    {
        GameEvents.OnLevelStarted -= OnLevelStarted;
        GameEvents.OnBossFightStarted -= OnBossFightStarted;
        GameEvents.OnBossFightFinished -= OnBossFightFinished;
        GameEvents.OnLeveleForceComplete -= OnLevelOver;
        GameEvents.OnPlayerKilled -= OnPlayerKilled;
        EnemyGenerator.OnWaveCompleted -= OnStage;
    }

    private void OnLevelStarted(Phalanx.Game.Levels.Lifecycle.Level level) => Current = "play";

    private void OnBossFightStarted(Phalanx.Game.Levels.MapObjects.MapObjectBossFight arena) => Current = "boss";

    // The boss's death ends its level.
    private void OnBossFightFinished(Phalanx.Game.Levels.MapObjects.MapObjectBossFight arena) => Current = "over";

    private void OnLevelOver(bool won) => Current = "over";

    private void OnPlayerKilled() => Current = "over";

    private void OnStage(int stage, int stages) => Current = string.Create(CultureInfo.InvariantCulture, $"stage {stage}");
}
