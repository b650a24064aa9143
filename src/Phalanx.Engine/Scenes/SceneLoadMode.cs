namespace Phalanx.Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene, then loads this one and makes it active.</summary>
    Single,

    /// <summary>Loads the scene beside the loaded ones; the active scene stays.</summary>
    Additive,

    /// <summary>Unloads the active scene only, then loads this one in its place and makes it active.</summary>
    Replace,
}
