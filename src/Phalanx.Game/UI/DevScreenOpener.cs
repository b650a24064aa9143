using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Routines;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.UI;

/// <summary>
/// Developer aid (<c>--open-screen NAME</c> with <c>--dev</c>): once start-up has put a level up, opens
/// that screen with plausible data, for screenshots and checks. A type with no screen is reported and the
/// current screen stays.
/// </summary>
public static class DevScreenOpener
{
    /// <summary>Reward shown on a result screen opened this way.</summary>
    public const double SAMPLE_REWARD = 125;

    /// <summary>Reads a screen name as a player of the tools writes it (case ignored); numbers are not names.</summary>
    public static bool TryParse(string name, out ScreenTypes screen) =>
        Enum.TryParse(name, ignoreCase: true, out screen) && Enum.IsDefined(screen) && !int.TryParse(name, out _);

    public static void Install(World world, ScreenTypes screen)
    {
        if (!DevOptions.IsEnabled(world))
        {
            world.Log.Error("--open-screen works only with the developer options on.");
            return;
        }

        world.StartRoutine(OpenWhenReady(world, screen));
    }

    private static IEnumerator OpenWhenReady(World world, ScreenTypes screen)
    {
        // Start-up is done when a first screen is up and the overlay is down.
        yield return Wait.Until(() => GUIManager.Instance is { ActiveScreen: not null, IsTransactionShown: false });
        yield return Wait.NextFrame;
        var gui = GUIManager.Instance!;
        if (!gui.IsRegistered(screen))
        {
            world.Log.Error($"--open-screen {screen}: no such screen is registered; {gui.ActiveScreen?.ScreenType} stays up.");
            yield break;
        }

        if (screen == ScreenTypes.Shop)
        {
            // As the store button does: the preview scene replaces the level first.
            Buttons.ShopButton.Open();
            world.Log.Info($"--open-screen: {screen} is opening.");
            yield break;
        }

        if (screen == ScreenTypes.Pause)
        {
            // As the pause button does: the clock stops first.
            world.Time.TimeScale = 0f;
        }

        var shown = gui.ShowScreen(screen);
        if (shown is ResultScreen result)
        {
            result.Initialize(true, SAMPLE_REWARD, null);
        }
        else if (shown is OfflineRewardScreen offline)
        {
            offline.Initialize(SAMPLE_REWARD * 10, 3);
        }

        world.Log.Info($"--open-screen: {screen} is up.");
    }
}
