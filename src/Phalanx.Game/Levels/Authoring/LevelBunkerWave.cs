using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>One wave of a bunker fight: the delay before it and its entries in release order.</summary>
public sealed class LevelBunkerWave : IContentValidation
{
    [Range(0, 600)]
    public float Delay { get; set; }

    public List<LevelEnemyEntry> Enemies { get; set; } = new();

    // A stored fight recognises a wave by its first entry, so an empty wave could never be restored.
    public void Validate(ContentValidation validation)
    {
        validation.Require(Enemies.Count > 0, "enemies", "a bunker wave needs at least one entry");
        validation.Require(Enemies.Count <= 50, "enemies", $"has {Enemies.Count} entries; a wave has at most 50");
    }
}
