/*
 * Splits input into two steps: Capture copies the device state from raylib into fields, and Poll
 * writes those fields into the engine's InputState without touching raylib. The two tables pair
 * engine keys and buttons with raylib's, and the state arrays follow them index by index. Capture
 * has to run before Poll for the values to be current, and the two must not overlap, as the fields
 * have no lock.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Input;
using Raylib_cs;
using EngineGamepadButton = Phalanx.Engine.Input.GamepadButton;
using RaylibGamepadButton = Raylib_cs.GamepadButton;

namespace Phalanx.Desktop.Platform;

/// <summary>Mouse (or touch), keyboard and the first gamepad, read from the window once per frame.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Measured on the stick's length, not per axis: (0.1, 0.1) has length 0.14 and counts as rest,
    /// while (0.1, 0.12) has 0.16 and passes unscaled.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// A key reaches the engine only if it is listed here; the arrays and loops take their size
    /// from the table.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    private static readonly (EngineGamepadButton Button, RaylibGamepadButton Raylib)[] Buttons =
    [
        (EngineGamepadButton.South, RaylibGamepadButton.RightFaceDown),
        (EngineGamepadButton.East, RaylibGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RaylibGamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, RaylibGamepadButton.RightFaceUp),
        (EngineGamepadButton.Start, RaylibGamepadButton.MiddleRight),
        (EngineGamepadButton.Back, RaylibGamepadButton.MiddleLeft),
    ];

    private readonly bool[] _keys = new bool[Keys.Length];
    private readonly bool[] _buttons = new bool[Buttons.Length];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private float _scroll;
    private bool _connected;
    private Vector2 _stick;

    /// <summary>
    /// Reads the devices as the last window poll left them. The host calls it on the window's thread before each
    /// step, so a step running beside the next swap never reads raylib while the swap polls.
    /// </summary>
    public void Capture()
    {
        // A touch wins over the mouse: the first touch point gives the position and counts as
        // held.
        var touching = Raylib.GetTouchPointCount() > 0;
        _pointer = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        _pointerHeld = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        // Overwritten rather than summed, so a second Poll without a new Capture would deliver the
        // same movement again.
        _scroll = Raylib.GetMouseWheelMove();
        for (var i = 0; i < Keys.Length; i++)
        {
            _keys[i] = Raylib.IsKeyDown(Keys[i].Raylib);
        }

        _connected = Raylib.IsGamepadAvailable(0);
        if (!_connected)
        {
            // The stick is centred so a pulled plug cannot leave it pushed; the button array keeps
            // its old values, which Poll skips while disconnected.
            _stick = Vector2.Zero;
            return;
        }

        // Raylib's stick y grows downwards; the engine's grows upwards.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        // The clamp works per axis, so a full diagonal of (1, 1) keeps its length of about 1.41.
        _stick = stick.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        for (var i = 0; i < Buttons.Length; i++)
        {
            _buttons[i] = Raylib.IsGamepadButtonDown(0, Buttons[i].Raylib);
        }
    }

    /// <summary>Hands the world what <see cref="Capture"/> read.</summary>
    public void Poll(InputState state, World world)
    {
        state.SetPointer(_pointer, _pointerHeld);
        state.ScrollDelta = _scroll;
        for (var i = 0; i < Keys.Length; i++)
        {
            state.SetKey(Keys[i].Key, _keys[i]);
        }

        state.GamepadConnected = _connected;
        state.GamepadLeftStick = _stick;
        if (!_connected)
        {
            return;
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            state.SetGamepadButton(Buttons[i].Button, _buttons[i]);
        }
    }
}
