namespace Phalanx.Engine.Input;

/// <summary>Feeds the player's input into the world at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState state, World world);
}
