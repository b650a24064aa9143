namespace Phalanx.Game.Economy.Upgrades;

/// <summary>The free-upgrade offer as the upgrades controller sees it: it re-checks the list on every read.</summary>
public interface IFreeUpgradesProposal
{
    void CheckUpgrades(IReadOnlyList<Upgrade> upgrades);
}
