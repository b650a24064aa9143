using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Lighting;

/// <summary>The colours that make a location look like itself: background, fog, floor, obstacles, enemies, squad.</summary>
public sealed class ColorSchemeSettings : SettingsAsset, IContentValidation
{
    public string Id { get; set; } = string.Empty;

    /// <summary>Content path of the picture behind the survive level's entry in the survive list.</summary>
    public string? SurviveBackgroundIcon { get; set; }

    public Color CameraColor { get; set; } = new(0.35f, 0.55f, 0.8f);

    public Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);

    public Color FloorColor { get; set; } = Color.White;

    /// <summary>Content path of the floor material's main texture; none for a plain colour.</summary>
    public string? FloorTexture { get; set; }

    public Color ObstacleColor { get; set; } = Color.Gray;

    /// <summary>Colour of the decoration (material "decor"); without one the decoration takes the obstacles' colour.</summary>
    public Color? DecorColor { get; set; }

    public Color EnemyColor { get; set; } = Color.Red;

    public Color PlayerColor { get; set; } = Color.Blue;

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Id), "id", "a colour scheme needs an id");
}
