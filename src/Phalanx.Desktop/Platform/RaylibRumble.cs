using Phalanx.Engine.Input;
using Raylib_cs;

namespace Phalanx.Desktop.Platform;

/// <summary>Rumble of the first gamepad, when one is connected.</summary>
internal sealed class RaylibRumble : IRumble
{
    public bool IsAvailable => Raylib.IsGamepadAvailable(0);

    public void Rumble(float strength, float seconds)
    {
        if (IsAvailable)
        {
            Raylib.SetGamepadVibration(0, strength, strength, seconds);
        }
    }
}
