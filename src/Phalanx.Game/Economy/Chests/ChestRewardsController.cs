using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.Economy.Chests;

/// <summary>
/// Decides what a chest holds: a store item that can be won in chests and is not owned yet (fixed items at
/// given chest numbers first, no immediate repeat of an item just turned down), or the replacement coins
/// once no such item is left.
/// </summary>
public sealed class ChestRewardsController : SingletonComponent<ChestRewardsController>
{
    [Tunable]
    private IngameStoreController? _storeController = null;

    [Tunable]
    private StoreItemSettings? _replaceRewardSettings = null;

    public StoreItemSettings? ReplaceRewardSettings => _replaceRewardSettings;

    /// <summary>Sets the designer data from code (tests, tools).</summary>
    public void Configure(IngameStoreController? store, StoreItemSettings? replaceReward)
    {
        _storeController = store;
        _replaceRewardSettings = replaceReward;
    }

    /// <summary>The reward of the next chest; remembers the offered item's id until it is claimed.</summary>
    public StoreItemSettings? GetReward()
    {
        var candidates = new List<StoreItemSettings>();
        if (Store is { } store)
        {
            foreach (var item in store.GetAllItems())
            {
                if (item.AvailableInChest && !item.IsUnlocked)
                {
                    candidates.Add(item);
                }
            }
        }

        var chestNumber = Saves.ChestNumber.Value;
        StoreItemSettings? picked = candidates.Find(item => item.RewardNumberInChest == chestNumber);
        if (picked is null)
        {
            var last = Saves.LastChestRewardId.Value;
            if (candidates.Count > 1 && !string.IsNullOrEmpty(last))
            {
                candidates.RemoveAll(item => item.Id == last);
            }

            picked = candidates.RandomObject(World.Random);
        }

        Saves.LastChestRewardId.Value = picked?.Id ?? string.Empty;
        return picked ?? _replaceRewardSettings;
    }

    /// <summary>The item was taken: the chest count advances and the item is unlocked (and so selected).</summary>
    public void ClaimReward(StoreItemSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Saves.LastChestRewardId.Value = string.Empty;
        Saves.ChestNumber.Value += 1;
        Store?.UnlockItem(settings);
    }

    /// <summary>The item was turned down: only the chest count advances (the offered id stays remembered).</summary>
    public void RejectReward(StoreItemSettings settings) => Saves.ChestNumber.Value += 1;

    private IngameStoreController? Store => _storeController.Exists() ? _storeController : IngameStoreController.Instance;
}
