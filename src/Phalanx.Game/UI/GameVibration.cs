using Phalanx.Engine;
using Phalanx.Engine.Input;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI;

/// <summary>
/// The vibration switch made physical: rumbles the gamepad while "IS_VABRATION_KEY" is on and a gamepad
/// that can rumble is there; does nothing, silently, otherwise.
/// </summary>
public static class GameVibration
{
    public const float LIGHT = 0.35f;
    public const float STRONG = 0.8f;

    /// <summary>Returns whether a rumble was sent.</summary>
    public static bool Vibrate(World world, float strength, float seconds)
    {
        if (!Saves.IsInitialized || Saves.IsVibration.Value == 0)
        {
            return false;
        }

        if (world.GetService<IRumble>() is not { IsAvailable: true } rumble)
        {
            return false;
        }

        rumble.Rumble(Math.Clamp(strength, 0f, 1f), seconds);
        return true;
    }
}
