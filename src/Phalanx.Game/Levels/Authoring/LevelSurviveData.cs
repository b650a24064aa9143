using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>The stages of a survive level and where its enemies appear around the squad.</summary>
public sealed class LevelSurviveData : IContentValidation
{
    public List<LevelSurviveStage> Stages { get; set; } = new();

    /// <summary>Released all at once when the stages begin.</summary>
    public List<LevelEnemyEntry>? StartStage { get; set; }

    [Range(0, 200)]
    public float MinSpawnRadius { get; set; } = 8f;

    [Range(0, 200)]
    public float MaxSpawnRadius { get; set; } = 14f;

    /// <summary>Dropped soldier pick-ups appear this far from the squad.</summary>
    [Range(0, 200)]
    public float PickUpMinRadius { get; set; } = 3f;

    [Range(0, 200)]
    public float PickUpMaxRadius { get; set; } = 7f;

    public void Validate(ContentValidation validation)
    {
        validation.Require(Stages.Count > 0, "stages", "a survive level needs at least one stage");
        validation.Require(Stages.Count <= 200, "stages", $"has {Stages.Count} stages; a survive level has at most 200");
        validation.Require(MinSpawnRadius <= MaxSpawnRadius, "minSpawnRadius", "must not exceed maxSpawnRadius");
        validation.Require(PickUpMinRadius <= PickUpMaxRadius, "pickUpMinRadius", "must not exceed pickUpMaxRadius");
    }
}
