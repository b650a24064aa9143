namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// What reports a level's start and its claimed finish (analytics). A level kind picks the report that
/// fits it through <see cref="Level.ReportStarted"/> and <see cref="Level.ReportFinished"/>.
/// </summary>
public interface ILevelReport
{
    void LevelStarted(Level level);

    void LevelFinished(Level level);

    void SurviveStarted(LevelSurvive level);

    void SurviveFinished(LevelSurvive level);
}
