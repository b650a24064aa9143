/*
 * Drives the store screen's two tabs in a test world and checks which category is visible, how
 * locked perks look and that tapping a perk leaves the selection alone. The constructor builds the
 * interface around a recording ad service. Each test then calls OpenShipped for the shipped
 * settings or Open for a hand-made perk list, and both end in ShowStore. Tabs are pressed through
 * the driver, and the host is stepped afterwards so the screen can react before the asserts read
 * it.
 */
using Phalanx.Engine;
using Phalanx.Engine.Scenes;
using Phalanx.Engine.Ui;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Store;

namespace Phalanx.Game.Tests.UI.Store;

/// <summary>The store's two tabs from the shipped screen: head skins first, the perks on the second tab.</summary>
[Collection(StaticsCollection.Name)]
public sealed class StoreTabsTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly ProbeAds _ads = new();
    private GUIManager _gui = null!;
    /// <summary>
    /// Null until OpenShipped or Open assigns it, so a test must call one of them before it reads
    /// the store.
    /// </summary>
    private IngameStoreController _store = null!;

    public StoreTabsTests()
    {
        // The ad probe is registered before the interface is created, so the store is built with
        // rewarded ads present and its requests end up in the probe's list.
        _w.World.SetService<IRewardedAds>(_ads);
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    private GUIStoreTabs Tabs => _w.World.FindFirst<GUIStoreTabs>()!;

    /// <summary>
    /// Finds a category by its object name; a type other than Perk maps to "Skins". Inactive
    /// objects are included because the category of the unselected tab is hidden, and Single would
    /// throw if it were left out of the search.
    /// </summary>
    private GUIStoreCategory CategoryOf(StoreCategoryType type) =>
        _w.World.FindAll<GUIStoreCategory>(includeInactive: true).Single(c => c.SceneObject.Name == (type == StoreCategoryType.Perk ? "Perks" : "Skins"));

    [Fact]
    public void The_shipped_perks_fill_pages_of_six_on_the_second_tab_and_the_first_tab_comes_back()
    {
        OpenShipped();

        Assert.Equal(0, Tabs.Current);
        Assert.True(CategoryOf(StoreCategoryType.SkinHead).SceneObject.ActiveInHierarchy);
        Assert.False(CategoryOf(StoreCategoryType.Perk).SceneObject.ActiveInHierarchy);
        Assert.True(Look("SkinTab"));
        Assert.False(Look("PerkTab"));

        _w.Driver.Press("PerkTab");
        _w.Host.Step(2);

        var perks = CategoryOf(StoreCategoryType.Perk);
        Assert.Equal(1, Tabs.Current);
        Assert.True(perks.SceneObject.ActiveInHierarchy);
        Assert.False(CategoryOf(StoreCategoryType.SkinHead).SceneObject.ActiveInHierarchy);
        var shipped = _store.GetSettingsByCategory(StoreCategoryType.Perk)!;
        Assert.Equal(16, shipped.Count);
        // Sixteen perks at six to a page give 6 + 6 + 4. The pages are sorted by key so the check
        // does not depend on the order in which the collection lists them.
        Assert.Equal([6, 6, 4], perks.ItemsByPages.OrderBy(p => p.Key).Select(p => p.Value.Count));
        // Buttons follow the order of the settings, across page borders too.
        Assert.Equal(shipped.Select(s => s.Id), perks.Buttons.Select(b => b.Settings!.Id));
        // One dot per page: 16 perks make 3 pages. Counting just the active dots lets the screen
        // hold spare ones.
        Assert.Equal(3, _w.World.FindAll<UiImage>().Count(i => i.SceneObject.Name.StartsWith("PerkDot", StringComparison.Ordinal) && i.SceneObject.ActiveInHierarchy));
        // The strip opens on its first page, so there is nothing to go back to and the previous
        // button stays hidden.
        Assert.False(Shown("PerkPrevButton"));
        Assert.True(Shown("PerkNextButton"));
        Assert.False(Look("SkinTab"));
        Assert.True(Look("PerkTab"));

        // The perk pages turn on their own strip.
        _w.Driver.Press("PerkNextButton");
        // Forty steps give the page turn time to finish; the index counts from zero, so 1 is the
        // second page.
        _w.Host.Step(40);
        Assert.Equal(1, perks.CurrentPageIndex);

        _w.Driver.Press("SkinTab");
        _w.Host.Step(2);
        Assert.Equal(0, Tabs.Current);
        Assert.True(CategoryOf(StoreCategoryType.SkinHead).SceneObject.ActiveInHierarchy);
        Assert.Equal(6, CategoryOf(StoreCategoryType.SkinHead).Buttons.Count);
        Assert.False(perks.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Locked_perks_show_the_lock_when_chests_give_them_and_the_video_count_otherwise()
    {
        // Covers the four cases: owned by default, chest only, chest plus videos, and videos only.
        // The chest flag decides the look, so "both" shows the lock although it also has a video
        // count of 2.
        Open(Perk("base", isDefault: true), Perk("chest", inChest: true), Perk("both", videos: 2, inChest: true), Perk("video", videos: 3));
        _w.Driver.Press("PerkTab");
        _w.Host.Step(2);

        Assert.False(Button("base").IsLockShown);
        Assert.False(Button("base").IsVideoBadgeShown);
        Assert.True(Button("chest").IsLockShown);
        Assert.False(Button("chest").IsVideoBadgeShown);
        Assert.True(Button("both").IsLockShown);
        Assert.False(Button("both").IsVideoBadgeShown);
        Assert.False(Button("video").IsLockShown);
        Assert.True(Button("video").IsVideoBadgeShown);
        // The badge reads watched/needed: none watched yet out of the 3 given to Perk makes "0/3".
        Assert.Equal("0/3", Button("video").SceneObject.Transform.Find("Video/Count")!.SceneObject.GetComponent<UiLabel>()!.Text);

        // Chest-only perks ask for no video.
        Button("chest").SelectButtonHandler();
        // "both" has a video count, yet the chest flag wins here as well and no rewarded placement
        // is requested.
        Button("both").SelectButtonHandler();
        Assert.Empty(_ads.RewardedPlacements);
    }

    [Fact]
    public void Tapping_an_unlocked_perk_changes_no_selection_the_preview_or_the_frames()
    {
        Open(Perk("base", isDefault: true), Perk("won"));
        // Unlocked before the tab is opened, so both perks tapped below are owned and a tap is not
        // refused merely for a lock.
        _store.UnlockItem(_store.GetItemSettings(StoreCategoryType.Perk, "won")!);
        var preview = _w.World.FindFirst<ShopSceneController>()!;
        // Read after the unlock, so the later comparison measures the taps alone.
        var selectedPerk = _store.GetSelected(StoreCategoryType.Perk);
        _w.Driver.Press("PerkTab");
        _w.Host.Step(2);
        var changes = 0;
        // Kept in a variable because the event is static and outlives this world: removing the
        // handler needs the same delegate that was added.
        Action<StoreItemSettings> count = _ => changes++;
        IngameStoreController.OnSelectedChanged += count;

        _w.Driver.PressAt(Button("base").GetComponent<UiRect>()!.ScreenRect.Center);
        _w.Driver.PressAt(Button("won").GetComponent<UiRect>()!.ScreenRect.Center);
        _w.Host.Step(2);
        IngameStoreController.OnSelectedChanged -= count;

        Assert.Equal(0, changes);
        Assert.Same(selectedPerk, _store.GetSelected(StoreCategoryType.Perk));
        Assert.Equal("skin", _store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.Equal("skin", preview.Shown!.Id);
        Assert.All(CategoryOf(StoreCategoryType.Perk).Buttons, b => Assert.False(b.IsSelected));
        // A button without a "Selected" child counts as showing no frame, hence the fallback to
        // false.
        Assert.All(CategoryOf(StoreCategoryType.Perk).Buttons, b => Assert.False(b.SceneObject.Transform.Find("Selected")?.SceneObject.ActiveSelf ?? false));
        Assert.Empty(_ads.RewardedPlacements);
    }

    [Fact]
    public void The_store_opens_on_the_head_skins_again_after_leaving_from_the_perks()
    {
        Open(Perk("base", isDefault: true));
        _w.Driver.Press("PerkTab");
        _w.Host.Step(2);

        // Showing the main screen closes the store while the perk tab is current; showing the shop
        // again must start from tab 0 and not from the remembered one.
        _gui.ShowScreen(ScreenTypes.Main);
        _w.Host.Step(2);
        _gui.ShowScreen(ScreenTypes.Shop);
        _w.Host.Step(2);

        Assert.Equal(0, Tabs.Current);
        Assert.True(CategoryOf(StoreCategoryType.SkinHead).SceneObject.ActiveInHierarchy);
        Assert.False(CategoryOf(StoreCategoryType.Perk).SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Builds one perk setting. With the defaults it is neither owned, nor bought with videos, nor
    /// found in chests, so a test names just the trait it is about.
    /// </summary>
    private static StoreItemPerkSettings Perk(string id, bool isDefault = false, int videos = 0, bool inChest = false)
    {
        var item = new StoreItemPerkSettings();
        item.Configure(StoreCategoryType.Perk, id, isDefault, videos, inChest);
        return item;
    }

    /// <summary>
    /// Looks among the perk buttons only, and throws unless exactly one has the id, so ids must be
    /// unique within a test.
    /// </summary>
    private GUIStoreItem Button(string id) => CategoryOf(StoreCategoryType.Perk).Buttons.Single(b => b.Settings!.Id == id);

    /// <summary>
    /// Searches inactive buttons too, so a hidden one yields false instead of making Single throw.
    /// </summary>
    private bool Shown(string name) => _w.World.FindAll<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name).SceneObject.ActiveInHierarchy;

    // A tab's first child is its selected look.
    private bool Look(string tab) =>
        _w.World.FindAll<UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == tab).Transform.GetChild(0).SceneObject.ActiveSelf;

    private void OpenShipped()
    {
        var obj = _w.World.Instantiate(_w.World.Content.LoadTemplate("Settings/Store/IngameStoreController"));
        _store = obj.GetComponent<IngameStoreController>()!;
        ShowStore();
    }

    /// <summary>
    /// Opens the store with one default head skin, "skin", and the given perks. The object stays
    /// inactive until Configure has run, so the controller becomes active with its categories
    /// already in place.
    /// </summary>
    private void Open(params StoreItemSettings[] perks)
    {
        var obj = _w.World.CreateObject("Store");
        obj.SetActive(false);
        _store = obj.AddComponent<IngameStoreController>();
        var skin = new StoreItemSkinHeadSettings();
        skin.Configure(StoreCategoryType.SkinHead, "skin", isDefault: true);
        _store.Configure([
            new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = [skin] },
            new StoreCategory { Category = StoreCategoryType.Perk, Settings = perks.ToList() },
        ]);
        obj.SetActive(true);
        ShowStore();
    }

    /// <summary>
    /// Loads the shop scene beside the running one and steps it before the screen is shown, so the
    /// preview controller exists by then. The store controller must be active before this call.
    /// </summary>
    private void ShowStore()
    {
        _w.World.Scenes.Load("ShopScene", SceneLoadMode.Additive);
        _w.Host.Step(2);
        _gui.ShowScreen(ScreenTypes.Shop);
        _w.Host.Step(2);
    }
}
