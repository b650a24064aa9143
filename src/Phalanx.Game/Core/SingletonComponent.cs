using Phalanx.Engine;

namespace Phalanx.Game.Core;

/// <summary>
/// Base of every manager that exists once. When a component of the class is created, the stored
/// instance becomes the <typeparamref name="T"/> on the same object; a second creation simply replaces
/// the reference and the earlier one stays alive. A destroyed instance reads as absent.
/// </summary>
public abstract class SingletonComponent<T> : Component
    where T : class
{
    private static T? _mInstance;

    static SingletonComponent() => StaticResets.Register(static () => _mInstance = null);

    /// <summary>The stored instance, or null before any was created or once it was destroyed.</summary>
    public static T? Instance => _mInstance.ExistsObject() ? _mInstance : null;

    /// <summary>Subclasses that override this must call the base first.</summary>
    protected override void OnCreated() => _mInstance = GetComponent<T>();
}
