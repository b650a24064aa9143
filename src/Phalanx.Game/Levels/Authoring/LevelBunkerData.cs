namespace Phalanx.Game.Levels.Authoring;

/// <summary>The fixed fight at the level's bunker.</summary>
public sealed class LevelBunkerData
{
    public List<LevelBunkerWave> Waves { get; set; } = new();
}
