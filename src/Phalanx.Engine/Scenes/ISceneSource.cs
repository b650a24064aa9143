namespace Phalanx.Engine.Scenes;

/// <summary>Builds the objects of named scenes (scene files, level tile maps, code).</summary>
public interface ISceneSource
{
    bool CanBuild(string sceneName);

    /// <summary>Creates the scene's objects; they are parented under nothing and belong to <paramref name="scene"/>.</summary>
    void Build(Scene scene);

    /// <summary>
    /// True for scenes big enough that building and turning them on in one frame would stall it: an additive load
    /// at the head of the queue is built at the end of the frame that asked for it and turned on (created,
    /// activated, the load reported) at the start of the next frame, as any load is. The objects, their numbers
    /// and their order, and the frame the scene comes on, are the same either way.
    /// </summary>
    bool BuildsAhead => false;
}
