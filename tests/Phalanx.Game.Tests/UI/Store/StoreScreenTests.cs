/*
 * Tests the shop screen together with the store controller and the preview scene. The constructor
 * only prepares the ads service and the interface; a test must call Open with its items before it
 * uses the store, the category or the buttons. From there, taps, swipes and drags act on the
 * category and its buttons, ads are finished by hand through the probe, and results are read from
 * the controller, the layout and the preview. Since the slide between pages takes time, tests step
 * frames before checking a page.
 */
using Phalanx.Engine;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Store;

namespace Phalanx.Game.Tests.UI.Store;

/// <summary>The store screen from the shipped templates with its preview scene: pages, turning, video unlocks and selection.</summary>
[Collection(StaticsCollection.Name)]
public sealed class StoreScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly ProbeAds _ads = new();
    private GUIManager _gui = null!;
    private IngameStoreController _store = null!;

    public StoreScreenTests() => Start();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Searched for in the world on each access instead of being cached, so a test reads the
    /// category that the opened shop holds at that moment.
    /// </summary>
    private GUIStoreCategory Category => _w.World.FindFirst<GUIStoreCategory>()!;

    private GUIScreenScroller Scroller => _w.World.FindFirst<GUIScreenScroller>()!;

    private static StoreItemSkinHeadSettings Skin(string id, bool isDefault = false, int videos = 0, bool inChest = false) =>
        Skin(id, isDefault, videos, inChest, null);

    private static StoreItemSkinHeadSettings Skin(string id, bool isDefault, int videos, bool inChest, Phalanx.Engine.Content.Template? template)
    {
        var item = new StoreItemSkinHeadSettings();
        // Each item goes into the SkinHead category, the one category that Open configures.
        item.Configure(StoreCategoryType.SkinHead, id, isDefault, videos, inChest);
        return item;
    }

    [Fact]
    public void Thirteen_items_make_three_pages_of_six_six_and_one_with_the_buttons_at_the_ends()
    {
        Open(Enumerable.Range(0, 13).Select(i => (StoreItemSettings)Skin($"s{i}", isDefault: i == 0)).ToArray());

        Assert.Equal([6, 6, 1], Category.ItemsByPages.OrderBy(p => p.Key).Select(p => p.Value.Count));
        Assert.Equal(3, Category.Pages.Count);
        Assert.Equal(13, Category.Buttons.Count);
        Assert.False(Shown("PrevButton"));
        Assert.True(Shown("NextButton"));
        // Only dots active in the hierarchy are counted, so a hidden dot does not pass for a page.
        Assert.Equal(3, _w.World.FindAll<Phalanx.Engine.Ui.UiImage>().Count(i => i.SceneObject.Name.StartsWith("Dot", StringComparison.Ordinal) && i.SceneObject.ActiveInHierarchy));

        _w.Driver.Press("NextButton");
        // The slide has to finish before the next press, because a turn requested during a slide
        // is ignored.
        _w.Host.Step(40);
        _w.Driver.Press("NextButton");
        _w.Host.Step(40);

        Assert.Equal(2, Category.CurrentPageIndex);
        Assert.True(Shown("PrevButton"));
        Assert.False(Shown("NextButton"));
        // The strip moves left by one OFFSET per page, so page index 2 rests at minus two offsets,
        // compared to three decimals.
        Assert.Equal(-2 * GUIStoreCategory.OFFSET, Strip.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Every_item_of_the_open_page_lies_whole_inside_the_viewport_below_the_tabs()
    {
        Open(Enumerable.Range(0, 6).Select(i => (StoreItemSettings)Skin($"s{i}", isDefault: i == 0)).ToArray());

        var rects = _w.World.FindAll<Phalanx.Engine.Ui.UiRect>();
        var viewport = rects.Single(r => r.SceneObject.Name == "Viewport").ScreenRect;
        var tabs = rects.Single(r => r.SceneObject.Name == "Tabs").ScreenRect;
        Assert.Equal(6, Category.Buttons.Count);
        foreach (var item in Category.Buttons)
        {
            var rect = item.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect;
            // An item equals its intersection with the viewport only if no edge sticks out.
            Assert.True(rect.Intersect(viewport) == rect, $"{item.Settings!.Id} {rect} is cut by the viewport {viewport}");
            // Y grows downwards here, so the item's top must be at or below the lower edge of the
            // tabs.
            Assert.True(rect.Y >= tabs.YMax, $"{item.Settings!.Id} {rect} reaches under the tabs {tabs}");
        }
    }

    [Fact]
    public void A_swipe_during_the_slide_is_ignored_and_the_slide_lasts_four_tenths_of_a_second()
    {
        Open(Enumerable.Range(0, 13).Select(i => (StoreItemSettings)Skin($"s{i}", isDefault: i == 0)).ToArray());

        Category.Swipe(true);
        _w.Host.Step(6);
        Assert.True(Category.IsBusy);
        // This swipe comes 6 frames into the slide and is dropped. After 36 frames the slide is
        // over and the page index is 1; a queued swipe would have led on to 2.
        Category.Swipe(true);
        _w.Host.Step(30);

        Assert.False(Category.IsBusy);
        Assert.Equal(1, Category.CurrentPageIndex);
        Assert.Equal(-GUIStoreCategory.OFFSET, Strip.AnchoredPosition.X, 3);
        Assert.Equal(1, Scroller.Current);
    }

    [Fact]
    public void A_drag_to_the_left_turns_to_the_next_page()
    {
        // Eight items fill one page of six and leave two for the next, so there is a page to turn
        // to.
        Open(Enumerable.Range(0, 8).Select(i => (StoreItemSettings)Skin($"s{i}", isDefault: i == 0)).ToArray());
        var rect = _w.World.FindFirst<Phalanx.Engine.Ui.UiDragArea>()!.GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect;

        _w.Driver.Drag(rect.Center, rect.Center - new System.Numerics.Vector2(200, 0), steps: 4);
        _w.Host.Step(40);

        Assert.Equal(1, Category.CurrentPageIndex);
    }

    [Fact]
    public void A_chest_item_that_also_unlocks_by_videos_shows_the_lock_no_badge_and_ignores_taps()
    {
        // The item "both" has the two ways to unlock at once, and the chest rule wins; "video"
        // differs only in not being in a chest.
        Open(Skin("base", isDefault: true), Skin("both", videos: 3, inChest: true), Skin("video", videos: 3));

        var both = Button("both");
        Assert.True(both.IsLockShown);
        Assert.False(both.IsVideoBadgeShown);
        // The handler is called directly, so it must refuse the locked item itself: no rewarded
        // video may be requested.
        both.SelectButtonHandler();
        Assert.Empty(_ads.RewardedPlacements);

        var video = Button("video");
        Assert.False(video.IsLockShown);
        Assert.True(video.IsVideoBadgeShown);
        Assert.Equal("0/3", VideoCount(video));
    }

    [Fact]
    public void The_last_video_unlocks_and_selects_updates_every_button_and_replaces_the_preview_and_a_restart_keeps_it()
    {
        Open(Skin("base", isDefault: true), Skin("video", videos: 2));
        var preview = _w.World.FindFirst<ShopSceneController>()!;
        // Nothing has been chosen yet, so the preview shows the default item.
        Assert.Equal("base", preview.Shown!.Id);

        Button("video").SelectButtonHandler();
        Button("video").SelectButtonHandler();
        // The second tap came while the first video was still pending and must not request
        // another.
        Assert.Single(_ads.PendingVideos);
        _ads.Complete(true);
        Assert.Equal("1/2", VideoCount(Button("video")));
        Assert.False(_store.IsItemUnlocked(StoreCategoryType.SkinHead, "video"));
        _w.Host.Step(40);
        Button("video").SelectButtonHandler();
        // A video that ends without success adds nothing, so the count stays at 1/2.
        _ads.Complete(false);
        Assert.Equal("1/2", VideoCount(Button("video")));
        _w.Host.Step(40);
        Button("video").SelectButtonHandler();
        // The second successful video reaches the required two, which unlocks the item and selects
        // it in the same step.
        _ads.Complete(true);

        Assert.True(_store.IsItemUnlocked(StoreCategoryType.SkinHead, "video"));
        Assert.Equal("video", _store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.True(Button("video").IsSelected);
        Assert.False(Button("base").IsSelected);
        Assert.False(Button("video").IsVideoBadgeShown);
        Assert.Equal("video", preview.Shown!.Id);
        Assert.Equal(2, _store.GetVideoWatchedCount(StoreCategoryType.SkinHead, "video"));

        // Tapping an unlocked item selects it again.
        _w.Driver.PressAt(Button("base").GetComponent<Phalanx.Engine.Ui.UiRect>()!.ScreenRect.Center);
        Assert.Equal("base", _store.GetSelected(StoreCategoryType.SkinHead)!.Id);

        _w.World.Prefs.Flush();
        // A second controller stands in for a restart. It gets the same items and is never
        // activated, so Configure alone must be enough for it to answer from the saved state.
        var fresh = _w.World.CreateObject("Store2");
        fresh.SetActive(false);
        var again = fresh.AddComponent<IngameStoreController>();
        again.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = [Skin("base", isDefault: true), Skin("video", videos: 2)] }]);
        Assert.True(again.IsItemUnlocked(StoreCategoryType.SkinHead, "video"));
        // The last tap was on "base", so that is the selection to come back, although "video"
        // stays unlocked.
        Assert.Equal("base", again.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.Equal(2, again.GetVideoWatchedCount(StoreCategoryType.SkinHead, "video"));
    }

    private Phalanx.Engine.Ui.UiRect Strip => _w.World.FindAll<Phalanx.Engine.Ui.UiRect>().Single(r => r.SceneObject.Name == "Strip");

    private GUIStoreItem Button(string id) => Category.Buttons.Single(b => b.Settings!.Id == id);

    private static string VideoCount(GUIStoreItem item) =>
        item.SceneObject.Transform.Find("Video/Count")!.SceneObject.GetComponent<Phalanx.Engine.Ui.UiLabel>()!.Text;

    /// <summary>
    /// Inactive buttons are included in the search because a hidden one would otherwise not be
    /// found, and Single would throw instead of this returning false.
    /// </summary>
    private bool Shown(string name) => _w.World.FindAll<Phalanx.Engine.Ui.UiButton>(includeInactive: true).Single(b => b.SceneObject.Name == name).SceneObject.ActiveInHierarchy;

    private void Start()
    {
        _w.World.SetService<IRewardedAds>(_ads);
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
    }

    /// <summary>
    /// The order matters: the store is configured while inactive and then activated, the preview
    /// scene is added beside the existing objects, and the shop is shown last, when it has both to
    /// read from. The final two frames let the screen lay itself out before a test measures or taps
    /// it.
    /// </summary>
    private void Open(params StoreItemSettings[] items)
    {
        var obj = _w.World.CreateObject("Store");
        obj.SetActive(false);
        _store = obj.AddComponent<IngameStoreController>();
        _store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = items.ToList() }]);
        obj.SetActive(true);
        _w.World.Scenes.Load("ShopScene", SceneLoadMode.Additive);
        _w.Host.Step(2);
        _gui.ShowScreen(ScreenTypes.Shop);
        _w.Host.Step(2);
    }
}
