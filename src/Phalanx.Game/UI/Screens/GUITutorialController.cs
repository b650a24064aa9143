using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The movement hint on the game screen: shown whenever the screen comes up, hidden once the player moves
/// the stick. The zero direction sent when input goes off, and tiny jitter, leave it as it is.
/// </summary>
public sealed class GUITutorialController : Component
{
    public const float MOVE_THRESHOLD = 0.01f;

    [Tunable]
    private SceneObject? _tutorialObject = null;

    private Action<Vector2>? _directionHandler;

    public bool IsHintShown => _tutorialObject.Exists() && _tutorialObject.ActiveSelf;

    protected override void OnBecameActive()
    {
        _directionHandler ??= HandleDirection;
        GameScreen.OnDirectionChanged += _directionHandler;
        if (_tutorialObject.Exists())
        {
            _tutorialObject.SetActive(true);
        }
    }

    protected override void OnBecameInactive()
    {
        if (_directionHandler is not null)
        {
            GameScreen.OnDirectionChanged -= _directionHandler;
        }
    }

    /// <summary>One direction of the game screen (public to the tests through the internals).</summary>
    internal void HandleDirection(Vector2 direction)
    {
        if (direction.Length() > MOVE_THRESHOLD && _tutorialObject.Exists())
        {
            _tutorialObject.SetActive(false);
        }
    }
}
