namespace Phalanx.Game.Perks;

/// <summary>The draw state of one pooled perk in the level being played.</summary>
public sealed class PerkGenerationInfo
{
    public PerkGenerationInfo(float currentWeight) => CurrentWeight = currentWeight;

    public float CurrentWeight { get; set; }
}
