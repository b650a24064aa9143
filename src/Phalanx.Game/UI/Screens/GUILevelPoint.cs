/*
 * Shows a level's state by switching two marker objects and reads it back from them;
 * GUILocationMap calls Initialize on each new point.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels;

namespace Phalanx.Game.UI.Screens;

/// <summary>One point of the level strip: done, current or to come.</summary>
public sealed class GUILevelPoint : Component
{
    [Tunable]
    private LevelType _levelType = default;

    [Tunable]
    private SceneObject? _completeObject = null;

    [Tunable]
    private SceneObject? _currentObject = null;

    public LevelType LevelType => _levelType;

    public bool IsComplete => _completeObject is { ActiveSelf: true };

    public bool IsCurrent => _currentObject is { ActiveSelf: true };

    public void Initialize(int selfIndex, int currentIndex)
    {
        // With a current index of 2, points 0 and 1 are complete, 2 is current and later ones show
        // neither.
        _completeObject?.SetActive(selfIndex < currentIndex);
        _currentObject?.SetActive(selfIndex == currentIndex);
    }
}
