using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>An enemy kind and how many of it a wave or stage releases.</summary>
public sealed class LevelEnemyEntry : IContentValidation
{
    /// <summary>The enemy's template name (its kind); resolved by the enemy subsystem.</summary>
    public string Enemy { get; set; } = string.Empty;

    [Range(0, 500)]
    public int Count { get; set; } = 1;

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Enemy), "enemy", "an entry needs an enemy");
}
