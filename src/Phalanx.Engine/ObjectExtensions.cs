using System.Diagnostics.CodeAnalysis;

namespace Phalanx.Engine;

/// <summary>
/// Presence checks that treat null and destroyed alike, so game code can ask "is it still there?" of any
/// reference it holds. A true answer also tells the compiler the reference is not null, so callers use it
/// straight after the check.
/// </summary>
public static class ObjectExtensions
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;

    /// <summary>For interface references implemented by components.</summary>
    public static bool ExistsObject([NotNullWhen(true)] this object? obj) => obj switch
    {
        null => false,
        Component c => !c.IsDestroyed,
        SceneObject o => !o.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };
}
