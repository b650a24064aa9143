namespace Phalanx.Engine.Content;

/// <summary>A parsed object definition from content; instantiate it through <see cref="World.Instantiate(Template, SceneObject?)"/>.</summary>
public sealed class Template
{
    internal Template(string path, string name, TemplateNode root)
    {
        Path = path;
        Name = name;
        Root = root;
    }

    /// <summary>Resource path of the file ("Ragdolls/Zombie").</summary>
    public string Path { get; }

    /// <summary>The name instances get: the root's "name", else the file name.</summary>
    public string Name { get; }

    internal TemplateNode Root { get; }

    /// <summary>Whether the root (or a nested template root) carries a component of type T.</summary>
    public bool HasComponent<T>()
    {
        for (var node = Root; node is not null; node = node.Base?.Root)
        {
            if (node.Components.Exists(c => typeof(T).IsAssignableFrom(c.Type)))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Path;
}
