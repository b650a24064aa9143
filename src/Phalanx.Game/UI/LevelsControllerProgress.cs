using Phalanx.Game.Levels;

namespace Phalanx.Game.UI;

/// <summary>The screens' view of the level progression and of the level being played, read from <see cref="LevelsController"/>.</summary>
internal sealed class LevelsControllerProgress : ILevelsProgress, ICurrentLevel
{
    private readonly LevelsController _controller;

    public LevelsControllerProgress(LevelsController controller) => _controller = controller;

    public LevelsController Controller => _controller;

    public int CurrentLocationLevelIndex => _controller.CurrentLocationLevelIndex;

    public float EnemyLocationPower => _controller.Locations.Count == 0 ? 0f : _controller.EnemyLocationPower;

    public string? CurrentLocationIcon => _controller.Locations.Count == 0 ? null : _controller.GetCurrentLocationSettings.LocationIcon;

    public string SceneName => _controller.CurrentLevelTemplate?.SceneName ?? string.Empty;

    public LevelType LevelType => _controller.CurrentLevelTemplate?.Type ?? LevelType.None;

    public void GetLocationLevelTypes(List<LevelType> levelTypes)
    {
        foreach (var level in _controller.GetLocationLevels())
        {
            // A generated name no template carries any more is an empty slot.
            levelTypes.Add(level?.Type ?? LevelType.None);
        }
    }

    public void OnLevelCompleted() => _controller.OnLevelCompleted();
}
