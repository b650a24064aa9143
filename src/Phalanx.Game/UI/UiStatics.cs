using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.UI;

/// <summary>Drops the subscribers of the interface's class-wide events (tests start from a clean state).</summary>
internal static class UiStatics
{
    internal static void ResetAll()
    {
        GUIManager.ResetEvents();
        MainScreen.ResetEvents();
        GameScreen.ResetEvents();
        RateUsScreen.ResetEvents();
        Services.RewardedFailures.ResetEvents();
    }
}
