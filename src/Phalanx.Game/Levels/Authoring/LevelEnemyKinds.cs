using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The enemy templates that level files name by kind ("Melee", "Shooter", ...).</summary>
public sealed class LevelEnemyKinds : SettingsAsset, IContentValidation
{
    public const string RESOURCE_PATH = "Settings/Levels/EnemyKinds";

    public Dictionary<string, Template> Kinds { get; set; } = new(StringComparer.Ordinal);

    public void Validate(ContentValidation validation) =>
        validation.Require(Kinds.Count > 0, "kinds", "names no enemy kind");
}
