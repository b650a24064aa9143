using Phalanx.Engine;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Buttons;

/// <summary>
/// Binds a handler to the press of the button on the same object while the object is active, so content
/// only has to put the component next to a <see cref="UiButton"/>.
/// </summary>
public abstract class PressForwarder : Component
{
    private UiButton? _button;

    protected abstract void OnPressed();

    protected override void OnBecameActive()
    {
        _button = GetComponent<UiButton>();
        if (_button is not null)
        {
            _button.Clicked += OnPressed;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_button is not null)
        {
            _button.Clicked -= OnPressed;
            _button = null;
        }
    }
}
