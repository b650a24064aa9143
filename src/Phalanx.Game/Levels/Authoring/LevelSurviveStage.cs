using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>One timed stage of a survive level.</summary>
public sealed class LevelSurviveStage
{
    [Range(0.1, 3600)]
    public float Duration { get; set; } = 30f;

    /// <summary>After the duration, wait until no enemy is left.</summary>
    public bool IsWait { get; set; }

    public List<LevelEnemyEntry> Enemies { get; set; } = new();

    /// <summary>Share of the stage's enemies out by a share of its duration; linear when absent.</summary>
    public Curve? SpawnCurve { get; set; }
}
