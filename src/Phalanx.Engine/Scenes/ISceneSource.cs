namespace Phalanx.Engine.Scenes;

/// <summary>Builds the objects of named scenes (scene files, level tile maps, code).</summary>
public interface ISceneSource
{
    bool CanBuild(string sceneName);

    /// <summary>Creates the scene's objects; they are parented under nothing and belong to <paramref name="scene"/>.</summary>
    void Build(Scene scene);
}
