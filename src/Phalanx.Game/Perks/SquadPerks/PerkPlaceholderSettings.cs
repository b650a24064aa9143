namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>A perk with no data of its own; its controller template is all it names.</summary>
public sealed class PerkPlaceholderSettings : PerkSettings
{
}
