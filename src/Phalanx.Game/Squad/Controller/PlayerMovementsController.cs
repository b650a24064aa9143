using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// Feeds the joystick's deflection (x right, y up the screen) to the squad as a ground offset (x, 0, y).
/// While active it listens to the game screen's direction event, raised every frame with the joystick.
/// </summary>
public class PlayerMovementsController : Component
{
    [Tunable]
    private PlayerController? _playerController = null;

    private Action<Vector2>? _handler;

    public PlayerController? PlayerController
    {
        get => _playerController;
        set => _playerController = value;
    }

    /// <summary>The direction handler: one joystick reading.</summary>
    public void OnDirectionChanged(Vector2 direction) => _playerController?.Move(new Vector3(direction.X, 0f, direction.Y));

    protected override void OnBecameActive() => GameScreen.OnDirectionChanged += _handler ??= OnDirectionChanged;

    protected override void OnBecameInactive()
    {
        if (_handler is not null)
        {
            GameScreen.OnDirectionChanged -= _handler;
        }
    }
}
