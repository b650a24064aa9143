namespace Phalanx.Game;

/// <summary>Names the game goes by.</summary>
public static class GameInfo
{
    public const string Title = "Phalanx";

    /// <summary>The start scene: the consent gate, which loads the main scene once consent is settled.</summary>
    public const string StartScene = "Start";

    /// <summary>The main scene: it holds the managers and the interface; level scenes load on top of it.</summary>
    public const string MainScene = "General";
}
