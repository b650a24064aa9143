using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The fixed fight at the level's bunker.</summary>
public sealed class LevelBunkerData : IContentValidation
{
    public List<LevelBunkerWave> Waves { get; set; } = new();

    // Far above the shipped fights (three waves).
    public void Validate(ContentValidation validation) =>
        validation.Require(Waves.Count <= 50, "waves", $"has {Waves.Count} waves; a fight has at most 50");
}
