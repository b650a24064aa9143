using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI;

/// <summary>The sound and vibration switches of the pause and settings screens.</summary>
public static class SettingsSwitch
{
    public const string ON_TEXT = "On";
    public const string OFF_TEXT = "Off";

    public static bool IsOn(PrefsInt flag) => flag.Value != 0;

    public static string Text(PrefsInt flag) => IsOn(flag) ? ON_TEXT : OFF_TEXT;

    /// <summary>A press writes 1 when the flag was 0 and 0 otherwise (any non-zero value counts as on).</summary>
    public static void Toggle(PrefsInt flag) => flag.Value = flag.Value == 0 ? 1 : 0;

    /// <summary>Toggles vibration; switching it on gives a short rumble so the player feels the change.</summary>
    public static void ToggleVibration(World world)
    {
        Toggle(Saves.IsVibration);
        GameVibration.Vibrate(world, GameVibration.LIGHT, 0.15f);
    }
}
