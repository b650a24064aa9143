using Phalanx.Game.Core;

namespace Phalanx.Game.UI.Buttons;

/// <summary>Debugging shortcut: counts the current level as passed and goes home.</summary>
public sealed class SkipLevelButton : PressForwarder
{
    public void Skip()
    {
        GUIManager.Instance?.Hide();
        World.FindService<ILevelsProgress>()?.OnLevelCompleted();
        GameEvents.RaiseHomeButtonClicked();
    }

    protected override void OnPressed() => Skip();
}
