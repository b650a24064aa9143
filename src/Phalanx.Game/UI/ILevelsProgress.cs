using Phalanx.Game.Levels;

namespace Phalanx.Game.UI;

/// <summary>
/// What the screens read of the campaign progression (the level progression answers it): the levels of
/// the current location for the level strip, the location's strength and icon, and the skip shortcut.
/// </summary>
public interface ILevelsProgress
{
    /// <summary>Index of the current level within its location.</summary>
    int CurrentLocationLevelIndex { get; }

    float EnemyLocationPower { get; }

    /// <summary>Content path of the current location's icon, or null.</summary>
    string? CurrentLocationIcon { get; }

    /// <summary>Fills <paramref name="levelTypes"/> with the kinds of the current location's levels, in play order.</summary>
    void GetLocationLevelTypes(List<LevelType> levelTypes);

    /// <summary>Counts the current campaign level as passed.</summary>
    void OnLevelCompleted();
}
