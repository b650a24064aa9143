using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// The look of the overhead level preview: a style per marker key ("Start", "Teleport", "AddCharacter",
/// "MergeCharacters", "Pillar", "Chest", "Bunker", "BossArena", "Boss", and "Enemy:KIND" per enemy kind),
/// badge size, the legend's width and the margin around the map.
/// </summary>
public sealed class LevelPreviewSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "Settings/Levels/LevelPreview";

    public Dictionary<string, PreviewMarkerStyle> Styles { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Style of an enemy kind without an entry of its own; its label is the kind's first letter.</summary>
    public PreviewMarkerStyle OtherEnemy { get; set; } = new() { Label = "?", Name = "enemy", Color = Color.Gray, Round = true };

    /// <summary>Badge side in pixels.</summary>
    public float MarkerSize { get; set; } = 14f;

    /// <summary>Width of the legend column at the right of the screen, in pixels.</summary>
    public float LegendWidth { get; set; } = 200f;

    /// <summary>Pixels kept free around the map.</summary>
    public float Margin { get; set; } = 12f;

    /// <summary>Vertical field of view of the overhead camera; narrow, so walls lean little.</summary>
    public float FieldOfView { get; set; } = 20f;

    /// <summary>Height of the tallest elements (walls), kept inside the picture too.</summary>
    public float WallHeight { get; set; } = 2f;

    public Color LegendBackground { get; set; } = new(0.1f, 0.12f, 0.16f, 0.85f);

    public PreviewMarkerStyle StyleOf(string key)
    {
        if (Styles.TryGetValue(key, out var style))
        {
            return style;
        }

        var kind = key.StartsWith(PreviewMarker.ENEMY_PREFIX, StringComparison.Ordinal) ? key[PreviewMarker.ENEMY_PREFIX.Length..] : key;
        return new PreviewMarkerStyle
        {
            Label = kind.Length > 0 ? kind[..1].ToUpperInvariant() : OtherEnemy.Label,
            Name = kind,
            Color = OtherEnemy.Color,
            Round = OtherEnemy.Round,
        };
    }
}
