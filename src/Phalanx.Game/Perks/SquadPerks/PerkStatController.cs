namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Multiplies one squad stat once when picked; the change lasts for the level.</summary>
public sealed class PerkStatController : PerkBaseController
{
    private PerkStatSettings? _statSettings;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _statSettings = perkSettings as PerkStatSettings
            ?? throw new ArgumentException($"The stat perk needs stat settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        if (FindPlayerController()?.GetStat(_statSettings.Stat) is { } stat)
        {
            stat.Value *= _statSettings.Multiplier;
        }
    }
}
