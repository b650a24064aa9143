namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Base of the perks that act when a soldier dies.</summary>
public abstract class PerkSelfDestractionSettings : PerkSettings
{
}
