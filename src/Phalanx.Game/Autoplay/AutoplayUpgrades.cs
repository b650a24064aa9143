using System.Globalization;
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// How the autoplay player spends coins between levels, through taps on the main screen's upgrades panel.
/// Policy: while any upgrade can be paid, tap the cheapest one (ties in panel order: squad size first), one
/// purchase per tap, nothing kept in reserve; upgrades offered free (for a video) are taken only when the
/// player watches videos. A tap that did not buy (refused) leaves that upgrade alone until the next visit of
/// the main screen. Every purchase prints <c>upgrade &lt;level&gt; &lt;UpgradeType&gt; &lt;new level&gt; spent=&lt;coins&gt;</c>.
/// </summary>
public sealed class AutoplayUpgrades
{
    private readonly Action<string> _output;
    private readonly HashSet<UpgradeType> _refused = new();
    private Pending? _pending;

    public AutoplayUpgrades(Action<string> output) => _output = output;

    /// <summary>Takes free upgrades (each costs a rewarded video).</summary>
    public bool WatchVideos { get; set; }

    public int Purchases { get; private set; }

    /// <summary>Coins spent on upgrades so far.</summary>
    public double TotalSpent { get; private set; }

    /// <summary>
    /// The upgrade button to tap next on the main screen, or null when nothing more is to be bought. Also
    /// reports the purchase the previous tap made.
    /// </summary>
    public GUIUpgrade? Choose(World world)
    {
        var panel = world.FindFirst<GUIUpgradesController>();
        if (panel is not { IsActiveAndEnabled: true })
        {
            return null;
        }

        Settle();
        if (_pending is not null)
        {
            // The last tap is still on its way (pressed, not yet released); wait for it.
            return null;
        }

        GUIUpgrade? best = null;
        foreach (var button in panel.Created)
        {
            if (!button.Exists() || button.Upgrade is not { } upgrade || !button.IsBuyable || _refused.Contains(upgrade.Type))
            {
                continue;
            }

            if (upgrade.IsFree && !WatchVideos)
            {
                continue;
            }

            var price = upgrade.IsFree ? 0 : upgrade.Price;
            var bestPrice = best?.Upgrade is { } b ? (b.IsFree ? 0 : b.Price) : double.MaxValue;
            if (price < bestPrice)
            {
                best = button;
            }
        }

        return best;
    }

    /// <summary>The player tapped <paramref name="button"/>; the purchase is checked on the next call.</summary>
    public void Tapped(GUIUpgrade button)
    {
        if (button.Upgrade is { } upgrade)
        {
            _pending = new Pending(upgrade, upgrade.CurrentLevel, Saves.SoftCurrency.Value, Saves.CurrentLevel.Value);
        }
    }

    /// <summary>A new visit of the main screen: upgrades refused before may be tried again.</summary>
    public void Reset()
    {
        Settle();
        _pending = null;
        _refused.Clear();
    }

    private void Settle()
    {
        if (_pending is not { } pending)
        {
            return;
        }

        if (pending.Upgrade.CurrentLevel > pending.LevelBefore)
        {
            Purchases++;
            var spent = pending.CoinsBefore - Saves.SoftCurrency.Value;
            TotalSpent += spent;
            _output(string.Create(CultureInfo.InvariantCulture, $"upgrade {pending.GameLevel} {pending.Upgrade.Type} {pending.Upgrade.CurrentLevel} spent={spent:0}"));
            _pending = null;
        }
        else if (!pending.Upgrade.IsFree || !WatchVideos)
        {
            // Refused (or a video that did not pay): do not tap it again on this visit.
            _refused.Add(pending.Upgrade.Type);
            _pending = null;
        }
    }

    private sealed record Pending(Upgrade Upgrade, int LevelBefore, double CoinsBefore, int GameLevel);
}
