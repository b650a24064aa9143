using Phalanx.Engine;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>Binding and unbinding a screen's button handlers while the screen is active.</summary>
internal static class ScreenButtons
{
    public static void Bind(UiButton? button, Action handler, bool bind)
    {
        if (!button.Exists())
        {
            return;
        }

        if (bind)
        {
            button!.Clicked += handler;
        }
        else
        {
            button!.Clicked -= handler;
        }
    }
}
