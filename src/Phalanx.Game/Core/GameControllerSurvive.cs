namespace Phalanx.Game.Core;

/// <summary>The survive level's controller; shares the <see cref="GameController"/> instance.</summary>
public class GameControllerSurvive : GameController
{
}
