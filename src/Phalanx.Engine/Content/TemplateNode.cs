using System.Numerics;

namespace Phalanx.Engine.Content;

/// <summary>One object of a template or scene file.</summary>
internal sealed class TemplateNode
{
    public string? Name { get; init; }

    public bool? Active { get; init; }

    public int? Layer { get; init; }

    public string? Tag { get; init; }

    public Vector3? Position { get; init; }

    public Quaternion? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>A template this node instantiates and then amends.</summary>
    public Template? Base { get; init; }

    public List<ComponentTemplate> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();
}
