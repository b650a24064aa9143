namespace Phalanx.Game;

/// <summary>Names the game goes by.</summary>
public static class GameInfo
{
    public const string Title = "Phalanx";

    /// <summary>The main scene: it holds the managers and the interface; level scenes load on top of it.</summary>
    public const string MainScene = "General";
}
