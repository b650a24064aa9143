/*
 * Opens the survive selection on every press, while a saved flag limits the raid-button event to
 * the first one.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Buttons;

/// <summary>Opens the survive level selection; the first press ever is also reported.</summary>
public sealed class SurviveButton : PressForwarder, IScreenRequester
{
    public void GetRequestedScreens(ICollection<ScreenTypes> screens) => screens.Add(ScreenTypes.SelectSurviveLevel);

    public void OpenSurviveScreen()
    {
        var clicked = Saves.IsRaidButtonClicked;
        if (clicked.Value == 0)
        {
            GameEvents.RaiseRaidButtonClicked();
            // Set after the event is raised, so its handlers still read 0 during the first press.
            clicked.Value = 1;
        }

        GUIManager.Instance?.ShowScreen(ScreenTypes.SelectSurviveLevel);
    }

    protected override void OnPressed() => OpenSurviveScreen();
}
