namespace Phalanx.Game.Core;

public enum SceneMode
{
    /// <summary>The new scene replaces all loaded scenes.</summary>
    Single = 0,

    /// <summary>The new scene is added to the loaded ones.</summary>
    Additive = 1,

    /// <summary>The active scene is unloaded first, then the new scene is added.</summary>
    Replace = 2,
}
