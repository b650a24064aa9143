using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Lighting;

namespace Phalanx.Game.Levels;

/// <summary>One designed location: its levels in play order, colours and enemy strength.</summary>
public sealed class LocationSettings : SettingsAsset, IContentValidation
{
    public string Id { get; set; } = string.Empty;

    /// <summary>The location's level files in play order (content paths "levels/NAME").</summary>
    public List<LevelFile> Levels { get; set; } = new();

    [Range(0.01, 1000)]
    public float EnemyHpCoeff { get; set; } = 1f;

    public ColorSchemeSettings? ColorSchemeSettings { get; set; }

    /// <summary>Content path of the icon on the location map.</summary>
    public string? LocationIcon { get; set; }

    [Range(0, 1e9)]
    public float EnemyPower { get; set; }

    public void Validate(ContentValidation validation)
    {
        validation.Require(!string.IsNullOrWhiteSpace(Id), "id", "a location needs an id");
        validation.Require(Levels.Count > 0, "levels", "a location needs at least one level");
        for (var i = 0; i < Levels.Count; i++)
        {
            validation.Require(Levels[i] is not null, $"levels[{i}]", "is missing");
            validation.Require(Levels[i] is null || Levels[i].Type is not LevelType.Survive and not LevelType.None, $"levels[{i}]", "a campaign location cannot hold a survive level");
        }
    }
}
