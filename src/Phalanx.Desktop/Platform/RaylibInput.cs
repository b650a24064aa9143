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
    private const float StickDeadZone = 0.15f;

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

    public void Poll(InputState state, World world)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var pointer = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.SetPointer(pointer, touching || Raylib.IsMouseButtonDown(MouseButton.Left));
        state.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, code) in Keys)
        {
            state.SetKey(key, Raylib.IsKeyDown(code));
        }

        var connected = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = connected;
        if (!connected)
        {
            state.GamepadLeftStick = Vector2.Zero;
            return;
        }

        // Raylib's stick y grows downwards; the engine's grows upwards.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        state.GamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        foreach (var (button, code) in Buttons)
        {
            state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, code));
        }
    }
}
