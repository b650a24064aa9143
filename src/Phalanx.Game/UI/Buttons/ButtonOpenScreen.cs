/*
 * Shows a configurable screen when pressed, and hides itself if that screen is not registered,
 * checking on activation and again when the screen is changed.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Game.UI.Buttons;

public sealed class ButtonOpenScreen : PressForwarder, IScreenRequester
{
    [Tunable]
    private ScreenTypes _screen = default;

    public ScreenTypes Screen
    {
        get => _screen;
        set
        {
            _screen = value;
            // While inactive, the check is left to OnBecameActive, which uses the value stored
            // here.
            if (IsActiveAndEnabled)
            {
                ScreenAvailability.HideUnlessRegistered(this, _screen);
            }
        }
    }

    public void GetRequestedScreens(ICollection<ScreenTypes> screens) => screens.Add(_screen);

    public void OnClick() => GUIManager.Instance?.ShowScreen(_screen);

    protected override void OnPressed() => OnClick();

    protected override void OnBecameActive()
    {
        base.OnBecameActive();
        ScreenAvailability.HideUnlessRegistered(this, _screen);
    }
}
