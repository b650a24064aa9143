using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.UI.Buttons;

namespace Phalanx.Game.UI;

/// <summary>
/// Base of every screen. Screens do their set-up when their object becomes active and their tear-down
/// when it becomes inactive; <see cref="Show"/> runs right after activation.
/// </summary>
public class GUIScreen : Component
{
    [Tunable]
    private ScreenTypes _screenType = default;

    public ScreenTypes ScreenType
    {
        get => _screenType;
        set => _screenType = value;
    }

    public virtual void Show(IData? data)
    {
    }

    /// <summary>
    /// The desktop's Escape key while this screen is on top. A screen with a visible back button goes back;
    /// screens with another way out override this. Returns whether anything happened.
    /// </summary>
    public virtual bool HandleEscape()
    {
        var back = GetComponentInChildren<BackButton>();
        if (back is null)
        {
            return false;
        }

        back.Back();
        return true;
    }
}
