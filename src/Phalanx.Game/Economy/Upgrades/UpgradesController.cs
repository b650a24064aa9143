using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Economy.Upgrades;

/// <summary>
/// The four permanent upgrades: loads their levels from "upgrades_data" (creating them from the
/// settings on the first run), saves after every purchase and hands them to the parts that apply them.
/// </summary>
public partial class UpgradesController : SingletonComponent<UpgradesController>, IUpgradesInitializer
{
    public const string FILE_NAME = "upgrades_data";

    /// <summary>Placement of the rewarded video that pays for a free upgrade.</summary>
    public const string FREE_UPGRADE_PLACEMENT = "upgrade";

    [Tunable]
    private List<UpgradeSettings> _settings = new();

    private IFreeUpgradesProposal? _freeUpgradesProposal;
    private Data? _data;

    // The saved upgrades whose kind has settings; the others stay in the file untouched.
    private readonly List<Upgrade> _active = new();

    public IReadOnlyList<UpgradeSettings> SettingsList => _settings;

    /// <summary>The upgrades, loading them first if needed; the free-upgrade offer re-checks them on every read.</summary>
    public IReadOnlyList<Upgrade> Upgrades
    {
        get
        {
            EnsureData();
            _freeUpgradesProposal?.CheckUpgrades(_active);
            return _active;
        }
    }

    /// <summary>The number of purchases made: the sum of (level - 1).</summary>
    public int TotalUpgradesCount
    {
        get
        {
            EnsureData();
            var total = 0;
            foreach (var upgrade in _active)
            {
                total += upgrade.CurrentLevel - 1;
            }

            return total;
        }
    }

    public bool IsLoaded => _data is not null;

    /// <summary>Loads the data unless it is loaded (the upgrade objects stay the same for the whole run).</summary>
    public void Initialize() => EnsureData();

    public void SetFreeUpgradesProposal(IFreeUpgradesProposal? proposal) => _freeUpgradesProposal = proposal;

    /// <summary>The first upgrade of the kind, or null.</summary>
    public Upgrade? GetUpgrade(UpgradeType type)
    {
        foreach (var upgrade in Upgrades)
        {
            if (upgrade.Type == type)
            {
                return upgrade;
            }
        }

        return null;
    }

    public T? GetUpgrade<T>()
        where T : Upgrade
    {
        foreach (var upgrade in Upgrades)
        {
            if (upgrade is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first settings of the kind, or null.</summary>
    public UpgradeSettings? GetSettings(UpgradeType type)
    {
        foreach (var settings in _settings)
        {
            if (settings.Type == type)
            {
                return settings;
            }
        }

        return null;
    }

    public void SaveData()
    {
        if (_data is not null)
        {
            Saves.Save(FILE_NAME, _data, false);
        }
    }

    /// <summary>
    /// The upgrade button's rule. A free upgrade asks <paramref name="showRewardedVideo"/> for a video
    /// with placement "upgrade" and, only on success, clears the offer (<paramref name="onFreeTaken"/>)
    /// and upgrades without coins; without a video service nothing happens. Otherwise the upgrade is
    /// bought with coins if they suffice. <paramref name="onUpgraded"/> runs after either purchase.
    /// </summary>
    public void Buy(Upgrade upgrade, Action<string, Action<bool>>? showRewardedVideo, Action? onFreeTaken = null, Action? onUpgraded = null)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (upgrade.IsFree)
        {
            showRewardedVideo?.Invoke(FREE_UPGRADE_PLACEMENT, success =>
            {
                if (success && TakeFree(upgrade, onFreeTaken))
                {
                    onUpgraded?.Invoke();
                }
            });
            return;
        }

        if (BuyWithCoins(upgrade))
        {
            onUpgraded?.Invoke();
        }
    }

    /// <summary>
    /// Buys the next level with coins: refused (false) when the upgrade is free, at its maximum (price
    /// 0 or less) or dearer than the balance. The price paid is stored for the purchase analytics.
    /// </summary>
    public bool BuyWithCoins(Upgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (upgrade.IsFree)
        {
            return false;
        }

        var price = upgrade.Price;
        if (price <= 0 || Saves.SoftCurrency.Value < price)
        {
            return false;
        }

        // The coins and the new level are one change on disk: a kill leaves both or neither.
        using (Saves.BeginBatch())
        {
            Saves.SoftCurrency.Value -= price;
            Saves.SpenSoftCurrency.Value = price;
            upgrade.MakeUpgrade();
        }

        return true;
    }

    /// <summary>
    /// Takes a free upgrade once its rewarded video succeeded: no coins change hands.
    /// <paramref name="onFreeTaken"/> runs first (the offer clears itself). False when not free.
    /// </summary>
    public bool TakeFree(Upgrade upgrade, Action? onFreeTaken = null)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (!upgrade.IsFree)
        {
            return false;
        }

        onFreeTaken?.Invoke();
        upgrade.MakeUpgrade();
        return true;
    }

    /// <summary>Lets a test or a tool set the list a scene would give.</summary>
    internal void SetSettings(IEnumerable<UpgradeSettings> settings) => _settings = settings.ToList();

    protected override void OnBecameActive() => Upgrade.OnAnyUpgraded += HandleAnyUpgraded;

    protected override void OnBecameInactive() => Upgrade.OnAnyUpgraded -= HandleAnyUpgraded;

    private void HandleAnyUpgraded(Upgrade upgrade) => SaveData();

    private void EnsureData()
    {
        if (_data is null)
        {
            LoadData();
        }
    }

    /// <summary>
    /// Reads the saved levels or, on the first run (or after a damaged file), creates one level-1
    /// upgrade per settings asset and saves at once. Kinds added to the settings since the save are
    /// appended at level 1; saved kinds without settings stay in the file but are not offered.
    /// </summary>
    private void LoadData()
    {
        _active.Clear();
        var loaded = Saves.Load<Data>(FILE_NAME);
        var changed = false;
        if (loaded is null)
        {
            loaded = new Data();
            foreach (var settings in _settings)
            {
                loaded.AllUpgrades.Add(settings.CreateUpgrade());
            }

            changed = true;
        }
        else
        {
            foreach (var upgrade in loaded.AllUpgrades)
            {
                var settings = GetSettings(upgrade.Type);
                upgrade.SetSettings(settings);
                if (settings is null && IsAttached)
                {
                    World.Log.Warning($"Saved {upgrade.Type} upgrade (level {upgrade.CurrentLevel}) has no settings; it is kept in '{FILE_NAME}' but not offered.");
                }
            }

            foreach (var settings in _settings)
            {
                if (!loaded.AllUpgrades.Exists(u => u.Type == settings.Type))
                {
                    loaded.AllUpgrades.Add(settings.CreateUpgrade());
                    changed = true;
                }
            }
        }

        foreach (var upgrade in loaded.AllUpgrades)
        {
            if (upgrade.Settings is not null)
            {
                _active.Add(upgrade);
            }
        }

        _data = loaded;
        if (changed)
        {
            SaveData();
        }
    }
}
