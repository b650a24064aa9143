/*
 * Checks how a chest picks its reward and how claiming or declining it changes the saved chest
 * state. Each test builds a store and a chest controller over a few head skins, asks for a reward,
 * then claims or rejects it. The outcome is read from the static Saves values, so the class runs
 * in the "Statics" collection, whose tests do not run in parallel.
 */
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Chests;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Economy.Chests;

/// <summary>What a chest holds: fixed items by chest number, no immediate repeat of a declined item, coins when nothing is left.</summary>
[Collection("Statics")]
public sealed class ChestRewardsControllerTests : IDisposable
{
    private readonly CoreWorld _core = new();
    private readonly StoreItemCurrencySettings _coins = new();

    public void Dispose() => _core.Dispose();

    /// <summary>
    /// The default number -1 matches no chest count, because the count starts at 0, so such an item
    /// has no fixed place.
    /// </summary>
    private static StoreItemSkinHeadSettings Skin(string id, bool inChest = true, int number = -1, bool isDefault = false)
    {
        var item = new StoreItemSkinHeadSettings();
        item.Configure(StoreCategoryType.SkinHead, id, isDefault, 0, inChest, number);
        return item;
    }

    private (ChestRewardsController Chests, IngameStoreController Store) Create(params StoreItemSettings[] skins)
    {
        var obj = _core.World.CreateObject("Managers");
        // The object stays inactive until both components are configured, so activation finds the
        // skins and the chest's store reference in place.
        obj.SetActive(false);
        var store = obj.AddComponent<IngameStoreController>();
        store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = skins.ToList() }]);
        var chests = obj.AddComponent<ChestRewardsController>();
        chests.Configure(store, _coins);
        obj.SetActive(true);
        return (chests, store);
    }

    [Fact]
    public void The_fixed_item_of_chest_zero_comes_first_then_the_other()
    {
        var (chests, store) = Create(Skin("Y"), Skin("X", number: 0));

        // The count is 0, so the skin numbered 0 wins although Y is listed first. Asking only
        // stores the offered id; the claim then unlocks and selects the item, clears the id and
        // moves the count to 1.
        var first = chests.GetReward();
        Assert.Equal("X", first!.Id);
        Assert.Equal("X", Saves.LastChestRewardId.Value);
        chests.ClaimReward(first);

        Assert.Equal(1, Saves.ChestNumber.Value);
        Assert.Equal(string.Empty, Saves.LastChestRewardId.Value);
        Assert.True(store.IsItemUnlocked(StoreCategoryType.SkinHead, "X"));
        Assert.Equal("X", store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.Equal("Y", chests.GetReward()!.Id);
    }

    [Fact]
    public void A_declined_item_is_not_offered_again_at_once_while_another_is_left()
    {
        var (chests, _) = Create(Skin("X"), Skin("Y"));
        Saves.LastChestRewardId.Value = "X";

        for (var i = 0; i < 20; i++)
        {
            var reward = chests.GetReward()!;
            Assert.Equal("Y", reward.Id);
            chests.RejectReward(reward);
            // Rejecting Y has just made Y the last offered id. Putting X back restores the
            // starting condition, so Y is again the only allowed pick in the next round.
            Saves.LastChestRewardId.Value = "X";
        }

        Assert.Equal(20, Saves.ChestNumber.Value);
    }

    [Fact]
    public void Declining_advances_the_count_and_keeps_the_id_and_a_single_candidate_comes_back()
    {
        // The default skin is already unlocked and the third is barred from chests, so X is the
        // only candidate. It may therefore return right after being declined.
        var (chests, _) = Create(Skin("X"), Skin("owned", isDefault: true), Skin("never", inChest: false));

        var reward = chests.GetReward()!;
        chests.RejectReward(reward);

        Assert.Equal(1, Saves.ChestNumber.Value);
        Assert.Equal("X", Saves.LastChestRewardId.Value);
        Assert.Equal("X", chests.GetReward()!.Id);
    }

    [Fact]
    public void With_every_chest_item_owned_the_chest_holds_the_coins_and_the_count_stays()
    {
        var (chests, store) = Create(Skin("X"));
        // X is the only item in the store, so unlocking it leaves no candidate and the coin
        // settings object itself is returned.
        store.UnlockItem(store.GetAllItems()[0]);

        Assert.Same(_coins, chests.GetReward());
        Assert.Equal(string.Empty, Saves.LastChestRewardId.Value);
        Assert.Equal(0, Saves.ChestNumber.Value);
    }
}
