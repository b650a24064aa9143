using Phalanx.Engine.Input;
using Raylib_cs;

namespace Phalanx.Desktop.Platform;

/// <summary>
/// Rumble of the first gamepad, when one is connected. Game code asks on the world's step thread, beside the
/// window's drawing, so a request is only kept there; <see cref="Apply"/> talks to the device on the window's
/// thread between steps, as the input is read.
/// </summary>
internal sealed class RaylibRumble : IRumble
{
    private bool _isAvailable;
    private bool _hasRequest;
    private float _strength;
    private float _seconds;

    /// <summary>Whether a gamepad was connected when the step began.</summary>
    public bool IsAvailable => _isAvailable;

    public void Rumble(float strength, float seconds)
    {
        if (_isAvailable)
        {
            (_hasRequest, _strength, _seconds) = (true, strength, seconds);
        }
    }

    /// <summary>On the window's thread while the world stands still: passes on the last step's request and reads the device.</summary>
    public void Apply()
    {
        _isAvailable = Raylib.IsGamepadAvailable(0);
        if (_hasRequest && _isAvailable)
        {
            Raylib.SetGamepadVibration(0, _strength, _strength, _seconds);
        }

        _hasRequest = false;
    }
}
