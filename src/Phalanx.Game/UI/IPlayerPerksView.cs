namespace Phalanx.Game.UI;

/// <summary>
/// The perks the squad has collected in the level being played, as the pause screen lists them. The perk
/// subsystem answers it (a world service or a component in the level); without one the list is empty.
/// </summary>
public interface IPlayerPerksView
{
    /// <summary>Adds the collected perks, in the order they were taken.</summary>
    void GetCollectedPerks(List<PerkView> perks);
}
