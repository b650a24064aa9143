using Phalanx.Engine;

namespace Phalanx.Game.UI.Buttons;

/// <summary>A button whose screen is not registered hides itself, so no press can lead to an empty screen.</summary>
internal static class ScreenAvailability
{
    public static void HideUnlessRegistered(Component button, ScreenTypes screen)
    {
        // None is a button not set up yet (code sets the screen after adding it).
        if (screen != ScreenTypes.None && GUIManager.Instance is { } gui && !gui.IsRegistered(screen))
        {
            button.World.Log.Info($"{button.SceneObject.Name}: hidden, no {screen} screen is registered.");
            button.SceneObject.SetActive(false);
        }
    }
}
