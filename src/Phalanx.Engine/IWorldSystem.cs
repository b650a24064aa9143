namespace Phalanx.Engine;

/// <summary>An engine subsystem stepped by the world at a fixed phase of every frame.</summary>
public interface IWorldSystem
{
    void Step(World world);
}
