namespace Phalanx.Game;

/// <summary>Version information of the game layer.</summary>
public static class GameInfo
{
    public const string Title = "Phalanx";
}
