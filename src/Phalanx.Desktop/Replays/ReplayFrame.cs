/*
 * Carries one frame's input between the engine's InputState and a line of a replay. When
 * recording, Capture reads the state into plain numbers and Format writes them; when replaying,
 * TryParse checks and reads them, and Apply sets them on the state. The order of the fields is
 * shared by Format, the names and index lists in TryParse, and its final constructor call, so a
 * new field has to be added in all of them and in FieldCount.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Engine.Input;

namespace Phalanx.Desktop.Replays;

/// <summary>What one frame of a run was given: its length, the input held and the screen size.</summary>
internal readonly record struct ReplayFrame(double Delta, float PointerX, float PointerY, bool PointerHeld, float StickX, float StickY, bool Gamepad, int Keys, int Buttons, float Scroll, int Width, int Height)
{
    public const int FieldCount = 12;

    public static ReplayFrame Capture(double delta, InputState input, int width, int height)
    {
        // Each held key sets the bit at its enum value, so value 3 adds 8 to the mask. Values must
        // stay within 0 to 30: a shift on an int wraps at 32, and bit 31 would make the mask
        // negative, which TryParse refuses.
        var keys = 0;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && input.IsHeld(key))
            {
                keys |= 1 << (int)key;
            }
        }

        var buttons = 0;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            if (input.IsHeld(button))
            {
                buttons |= 1 << (int)button;
            }
        }

        return new ReplayFrame(delta, input.PointerPosition.X, input.PointerPosition.Y, input.PointerHeld, input.GamepadLeftStick.X, input.GamepadLeftStick.Y, input.GamepadConnected, keys, buttons, input.ScrollDelta, width, height);
    }

    /// <summary>Gives the input back to a frame; the state derives the presses and releases from the change.</summary>
    public void Apply(InputState input)
    {
        input.SetPointer(new Vector2(PointerX, PointerY), PointerHeld);
        input.GamepadLeftStick = new Vector2(StickX, StickY);
        input.GamepadConnected = Gamepad;
        input.ScrollDelta = Scroll;
        // Sets released keys as well as held ones, so a key held in the frame before is let go
        // when its bit is gone.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                input.SetKey(key, (Keys & (1 << (int)key)) != 0);
            }
        }

        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            input.SetGamepadButton(button, (Buttons & (1 << (int)button)) != 0);
        }
    }

    /// <summary>Shortest text that reads back to the same numbers (round-trip formatting).</summary>
    public string Format() => string.Join(' ',
        Delta.ToString("R", CultureInfo.InvariantCulture), F(PointerX), F(PointerY), PointerHeld ? "1" : "0", F(StickX), F(StickY), Gamepad ? "1" : "0",
        Keys.ToString(CultureInfo.InvariantCulture), Buttons.ToString(CultureInfo.InvariantCulture), F(Scroll), Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Reads the fields written by <see cref="Format"/>; null names the first field that does not read.</summary>
    public static ReplayFrame? TryParse(string[] fields, int start, out string? badField)
    {
        badField = null;
        if (fields.Length - start != FieldCount)
        {
            badField = $"{FieldCount} values";
            return null;
        }

        string[] names = ["frame time", "pointer x", "pointer y", "pointer held", "stick x", "stick y", "gamepad", "keys", "buttons", "scroll", "width", "height"];
        var d = new double[FieldCount];
        for (var i = 0; i < FieldCount; i++)
        {
            // All twelve fields go through double, which holds every int exactly, so the masks
            // survive; NaN and infinities are refused here.
            if (!double.TryParse(fields[start + i], NumberStyles.Float, CultureInfo.InvariantCulture, out d[i]) || !double.IsFinite(d[i]))
            {
                badField = names[i];
                return null;
            }
        }

        if (d[0] is < 0 or > 10)
        {
            badField = names[0];
            return null;
        }

        foreach (var i in new[] { 3, 6 })
        {
            if (d[i] is not (0 or 1))
            {
                badField = names[i];
                return null;
            }
        }

        // The masks and the screen size must be whole numbers that fit an int, or the casts at the
        // end would change them.
        foreach (var i in new[] { 7, 8, 10, 11 })
        {
            if (d[i] < 0 || d[i] > int.MaxValue || d[i] != Math.Floor(d[i]))
            {
                badField = names[i];
                return null;
            }
        }

        if (d[10] is < 1 or > 16384 || d[11] is < 1 or > 16384)
        {
            badField = d[10] is < 1 or > 16384 ? names[10] : names[11];
            return null;
        }

        // Stick values beyond -1 to 1 are pulled back into range, whereas the other fields' range
        // checks above refuse the line.
        return new ReplayFrame(d[0], (float)d[1], (float)d[2], d[3] == 1, Math.Clamp((float)d[4], -1, 1), Math.Clamp((float)d[5], -1, 1), d[6] == 1, (int)d[7], (int)d[8], (float)d[9], (int)d[10], (int)d[11]);
    }

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
