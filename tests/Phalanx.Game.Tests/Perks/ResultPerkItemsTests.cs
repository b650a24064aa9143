/*
 * Follows a perk item and a skin item through the result screen: the screen keeps the perk item,
 * shows it in a widget with its perk's settings, and unlocks it in the store when the player
 * continues.
 */
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;

namespace Phalanx.Game.Tests.Perks;

/// <summary>The result screen's won items: perk items only, each shown with its perk's own picture.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ResultPerkItemsTests : IDisposable
{
    private readonly LevelFlowWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Only_perk_items_are_won_and_each_shows_its_perks_icon()
    {
        var skin = new StoreItemSkinHeadSettings();
        // The skin is filed under the Perk category on purpose, so a filter that looked at the
        // category alone would let it through.
        skin.Configure(StoreCategoryType.Perk, "skin");
        var perk = (StoreItemPerkSettings)LevelFlowWorld.PerkItem("drone");
        var store = _w.CreateStore(skin, perk);

        Assert.Same(_w.Result, _w.Gui.ShowScreen(Phalanx.Game.UI.ScreenTypes.Result));
        _w.Result.Initialize(true, 100, [skin, perk]);
        _w.Host.RunSeconds(1f);

        Assert.Equal(new StoreItemSettings[] { perk }, _w.Result.StoreRewards);
        var widget = Assert.Single(_w.Result.GuiRewards);
        Assert.Same(perk.PerkSettings, widget.PerkSettings);
        // The unlock is checked after the continue handler has run; the skin is looked up under
        // Perk because that is where it was filed.
        _w.Result.ContinueButtonHandler();
        Assert.True(store.IsItemUnlocked(StoreCategoryType.Perk, "drone"));
        Assert.False(store.IsItemUnlocked(StoreCategoryType.Perk, "skin"));
    }
}
