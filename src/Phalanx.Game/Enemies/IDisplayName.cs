namespace Phalanx.Game.Enemies;

/// <summary>An enemy with a name for the player (a boss); the boss panel shows it, else the object's name.</summary>
public interface IDisplayName
{
    string DisplayName { get; }
}
