using Phalanx.Engine.Content;

namespace Phalanx.Game.UI.Buttons;

public sealed class ButtonOpenScreen : PressForwarder
{
    [Tunable]
    private ScreenTypes _screen = default;

    public ScreenTypes Screen
    {
        get => _screen;
        set => _screen = value;
    }

    public void OnClick() => GUIManager.Instance?.ShowScreen(_screen);

    protected override void OnPressed() => OnClick();
}
