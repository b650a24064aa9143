namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>The experience gathered in the level being played (the experience controller answers it).</summary>
public interface IExpCounter
{
    float CurrentExp { get; }
}
