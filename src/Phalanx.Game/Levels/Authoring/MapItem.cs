using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The element placed for one tile name, and how the cell behaves on the ground.</summary>
public sealed class MapItem : IContentValidation
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The object template placed at the cell; none for plain floor.</summary>
    public Template? Element { get; set; }

    /// <summary>The squad and enemies can stand on the cell.</summary>
    public bool Walkable { get; set; } = true;

    /// <summary>A floor tile is laid under the element.</summary>
    public bool Floor { get; set; } = true;

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Name), "name", "a map item needs a tile name");
}
