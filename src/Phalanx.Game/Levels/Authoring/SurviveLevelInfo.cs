using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>What a survive-mode level shows in the survive list and pays.</summary>
public sealed class SurviveLevelInfo : IContentValidation
{
    public string Name { get; set; } = string.Empty;

    [Range(0, 1e9)]
    public double FirstWinReward { get; set; }

    [Range(0, 1e9)]
    public double CurrencyReward { get; set; }

    [Range(0.01, 1000)]
    public float EnemyHpMultiplier { get; set; } = 1f;

    [Range(0, 1e9)]
    public float EnemyPower { get; set; }

    /// <summary>Content path of the level's colour scheme.</summary>
    public string? ColorSettings { get; set; }

    /// <summary>Store items granted with the first win (their ids).</summary>
    public List<string> RewardPerks { get; set; } = new();

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Name), "name", "a survive level needs a display name");
}
