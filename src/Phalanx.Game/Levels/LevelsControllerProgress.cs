using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.UI;

namespace Phalanx.Game.Levels;

/// <summary>
/// The screens' view of the level progression and of the level being played. <see cref="LevelsController"/>
/// registers it as the world's <see cref="ILevelsProgress"/> and <see cref="ICurrentLevel"/> when it becomes
/// active, so the interface never reaches for the controller itself.
/// </summary>
internal sealed class LevelsControllerProgress : ILevelsProgress, ICurrentLevel
{
    private readonly LevelsController _controller;

    public LevelsControllerProgress(LevelsController controller) => _controller = controller;

    public int CurrentLocationLevelIndex => _controller.CurrentLocationLevelIndex;

    public float EnemyLocationPower => _controller.Locations.Count == 0 ? 0f : _controller.EnemyLocationPower;

    public string? CurrentLocationIcon => _controller.Locations.Count == 0 ? null : _controller.GetCurrentLocationSettings.LocationIcon;

    public string SceneName => _controller.CurrentLevelTemplate?.SceneName ?? string.Empty;

    public LevelType LevelType => _controller.CurrentLevelTemplate?.Type ?? LevelType.None;

    public bool IsRewardAfterLevel => _controller.IsRewardAfterLevel;

    public void GetLocationLevelTypes(List<LevelType> levelTypes)
    {
        foreach (var level in _controller.GetLocationLevels())
        {
            // A generated name no template carries any more is an empty slot.
            levelTypes.Add(level?.Type ?? LevelType.None);
        }
    }

    public void OnLevelCompleted() => _controller.OnLevelCompleted();

    // The level kind decides what its win records; a result with no level object counts as a campaign win.
    public void RecordWin()
    {
        if (Level.Instance is { } level)
        {
            level.RecordWin(_controller);
        }
        else
        {
            _controller.OnLevelCompleted();
        }
    }
}
