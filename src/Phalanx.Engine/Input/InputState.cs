using System.Numerics;

namespace Phalanx.Engine.Input;

/// <summary>
/// What the player does in the current frame: the pointer (mouse or touch, in screen pixels with y down),
/// the keyboard and the first gamepad. Filled by an <see cref="IInputSource"/> at the start of each frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 32;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[8];
    private readonly bool[] _padPressed = new bool[8];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement in this frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Left stick of the first gamepad, x right and y up, each in [-1, 1].</summary>
    public Vector2 GamepadLeftStick { get; set; }

    public bool GamepadConnected { get; set; }

    public bool IsHeld(Key key) => _held[(int)key];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    public bool IsHeld(GamepadButton button) => _padHeld[(int)button];

    public bool WasPressed(GamepadButton button) => _padPressed[(int)button];

    /// <summary>Moves the pointer; pressing or releasing derives the frame's edges from the previous state.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }

        PointerHeld = held;
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i])
        {
            _pressed[i] = true;
        }
        else if (!held && _held[i])
        {
            _released[i] = true;
        }

        _held[i] = held;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        var i = (int)button;
        if (held && !_padHeld[i])
        {
            _padPressed[i] = true;
        }

        _padHeld[i] = held;
    }

    /// <summary>Clears the one-frame edges; held states carry over until the source changes them.</summary>
    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
    }
}
