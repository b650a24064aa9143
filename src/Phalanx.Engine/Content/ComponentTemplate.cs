namespace Phalanx.Engine.Content;

internal sealed class ComponentTemplate
{
    public ComponentTemplate(Type type, string fieldPath)
    {
        Type = type;
        FieldPath = fieldPath;
    }

    public Type Type { get; }

    /// <summary>Where the component stands in its file, for error messages ("children[0].components[1]").</summary>
    public string FieldPath { get; }

    public List<FieldTemplate> Fields { get; } = new();
}
