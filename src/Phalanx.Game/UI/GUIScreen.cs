using Phalanx.Engine;
using Phalanx.Engine.Content;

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
}
