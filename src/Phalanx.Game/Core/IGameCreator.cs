namespace Phalanx.Game.Core;

/// <summary>
/// Builds the level object of the current campaign position and loads it with its location's colour
/// scheme and enemy strength (the level progression provides it).
/// </summary>
public interface IGameCreator
{
    void CreateLocationLevel(bool instantStart);

    /// <summary>Builds the level object of a survive level file and loads it with its own colours and enemy strength; it starts at once.</summary>
    void CreateSurviveLevel(Phalanx.Game.Levels.Authoring.LevelFile template);
}
