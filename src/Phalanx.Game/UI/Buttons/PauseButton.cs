using Phalanx.Engine;

namespace Phalanx.Game.UI.Buttons;

/// <summary>Marks the pause button's object; the game screen handles its press.</summary>
public sealed class PauseButton : Component
{
}
