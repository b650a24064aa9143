/*
 * Plays both level roles with settable values and counts the calls it gets, so that tests can
 * choose the level and check what was reported.
 */
using Phalanx.Game.Levels;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI.Fixtures;

/// <summary>Stands in for the level progression and the level being played.</summary>
public sealed class FakeLevels : ILevelsProgress, ICurrentLevel
{
    public List<LevelType> Location { get; set; } = new() { LevelType.General, LevelType.General, LevelType.GeneralBoss };

    public int CurrentLocationLevelIndex { get; set; }

    public float EnemyLocationPower { get; set; } = 100f;

    public string? CurrentLocationIcon { get; set; }

    public int CompletedCount { get; private set; }

    public string SceneName { get; set; } = "Level_1";

    public LevelType LevelType { get; set; } = LevelType.General;

    /// <summary>
    /// Appends to the caller's list without clearing it, so entries already there stay in front.
    /// </summary>
    public void GetLocationLevelTypes(List<LevelType> levelTypes) => levelTypes.AddRange(Location);

    public bool IsRewardAfterLevel { get; set; }

    public int WinsRecorded { get; private set; }

    public void OnLevelCompleted() => CompletedCount++;

    /// <summary>
    /// Counted apart from OnLevelCompleted, so a test can tell a recorded win from a completed
    /// level.
    /// </summary>
    public void RecordWin() => WinsRecorded++;
}
