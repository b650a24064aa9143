/*
 * Forwards a press to the GUI manager's Back, if one exists.
 */
namespace Phalanx.Game.UI.Buttons;

public sealed class BackButton : PressForwarder
{
    public void Back() => GUIManager.Instance?.Back();

    protected override void OnPressed() => Back();
}
