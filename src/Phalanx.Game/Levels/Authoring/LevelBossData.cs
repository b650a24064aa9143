using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The boss released when the squad enters the boss arena.</summary>
public sealed class LevelBossData : IContentValidation
{
    public string Enemy { get; set; } = string.Empty;

    public void Validate(ContentValidation validation) =>
        validation.Require(!string.IsNullOrWhiteSpace(Enemy), "enemy", "a boss needs an enemy");
}
