namespace Phalanx.Game.Core.Persistence;

/// <summary>The library name written into save records for the game's own classes.</summary>
public static class SaveLibrary
{
    public const string NAME = "Phalanx.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
}
