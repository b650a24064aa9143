namespace Phalanx.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, int handle)
    {
        World = world;
        Name = name;
        Handle = handle;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene name.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public override string ToString() => $"{Name}({Handle})";

    internal void AddRoot(SceneObject obj)
    {
        // The object knows whether it is a root here, so adding one costs no search through every root.
        if (obj.RootOf != this)
        {
            _roots.Add(obj);
            obj.RootOf = this;
        }

        obj.SetSceneRecursive(this);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (obj.RootOf != this)
        {
            return;
        }

        // Short-lived roots (shots, effects) are the recent ones, near the end.
        var i = _roots.LastIndexOf(obj);
        if (i >= 0)
        {
            _roots.RemoveAt(i);
        }

        obj.RootOf = null;
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);
}
