namespace Phalanx.Game.Squad.Controller;

/// <summary>The squad of survive levels with merging; it behaves exactly as the base.</summary>
public class PlayerControllerSurviveMerge : PlayerControllerSurvive
{
}
