using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// Feeds the joystick's deflection (x right, y up the screen) to the squad as a ground offset (x, 0, y).
/// While active it listens to the game screen's direction event through <see cref="DirectionSource"/>.
/// </summary>
public class PlayerMovementsController : Component
{
    [Tunable]
    private PlayerController? _playerController = null;

    /// <summary>
    /// Subscribes and unsubscribes the direction handler; the game screen installs its class-wide event here.
    /// </summary>
    public static Action<Action<Vector2>, bool>? DirectionSource { get; set; }

    public PlayerController? PlayerController
    {
        get => _playerController;
        set => _playerController = value;
    }

    /// <summary>The direction handler: one joystick reading.</summary>
    public void OnDirectionChanged(Vector2 direction) => _playerController?.Move(new Vector3(direction.X, 0f, direction.Y));

    protected override void OnBecameActive() => DirectionSource?.Invoke(OnDirectionChanged, true);

    protected override void OnBecameInactive() => DirectionSource?.Invoke(OnDirectionChanged, false);
}
