using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>One shared material of the storage: its id and its authored look.</summary>
public sealed class MaterialInfo : IContentValidation
{
    public string Id { get; set; } = string.Empty;

    /// <summary>Id of the world material it stands for; the storage id when absent.</summary>
    public string? Material { get; set; }

    public Color Color { get; set; } = Color.White;

    public string? MainTexture { get; set; }

    public bool Unlit { get; set; }

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Id), "id", "a material entry needs an id");
}
