/*
 * Checks how the in-game store unlocks and selects items, counts watched videos and saves all of
 * it. A test configures a store with head skins, acts on it, then looks at the store, the recorded
 * events or the saved file. Restarts are imitated by resetting the statics and building a second
 * store over the same storage. The events and Saves are static, so these tests share the "Statics"
 * collection and do not run beside others in it.
 */
using System.Formats.Nrbf;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Economy.Store;

[Collection("Statics")]
public sealed class IngameStoreControllerTests : IDisposable
{
    private readonly CoreWorld _core = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Both static events write to one list, so tests can check the order between selecting and
    /// unlocking as well as the count of each.
    /// </summary>
    public IngameStoreControllerTests()
    {
        IngameStoreController.OnItemUnlocked += i => _events.Add($"unlocked {i.Id}");
        IngameStoreController.OnSelectedChanged += i => _events.Add($"selected {i.Id}");
    }

    public void Dispose()
    {
        _core.Dispose();
    }

    private static StoreItemSkinHeadSettings Skin(string id, bool isDefault = false, int videos = 0)
    {
        var item = new StoreItemSkinHeadSettings();
        item.Configure(StoreCategoryType.SkinHead, id, isDefault, videos);
        return item;
    }

    private IngameStoreController Store(params StoreItemSettings[] skins)
    {
        var obj = _core.World.CreateObject("Store");
        // The store is configured while its object is inactive, because the first-run unlocking on
        // activation needs the item list.
        obj.SetActive(false);
        var store = obj.AddComponent<IngameStoreController>();
        store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = skins.ToList() }]);
        obj.SetActive(true);
        return store;
    }

    [Fact]
    public void TheFirstRunUnlocksEveryDefaultAndSelectsTheFirst()
    {
        var store = Store(Skin("A", isDefault: true), Skin("x"), Skin("B", isDefault: true));

        Assert.True(store.IsItemUnlocked(StoreCategoryType.SkinHead, "A"));
        Assert.True(store.IsItemUnlocked(StoreCategoryType.SkinHead, "B"));
        Assert.Equal("A", store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        // The defaults are handled from last to first, so A, the first one, ends up selected. Each
        // default gives three events: the unlock selects the item and announces it, and a separate
        // selection follows.
        Assert.Equal(new[] { "selected B", "unlocked B", "selected B", "selected A", "unlocked A", "selected A" }, _events);
        Assert.Equal(new[] { "A", "B" }, store.GetUnlockedByCategory(StoreCategoryType.SkinHead).Select(i => i.Id).Order());
    }

    [Fact]
    public void TheFirstRunWritesTheFinishedDefaultsOnce()
    {
        // Counting file replacements shows that the three default unlocks are gathered into one
        // write instead of one write each.
        var before = _core.World.Storage.ReplacementCount;
        Store(Skin("A", isDefault: true), Skin("x"), Skin("B", isDefault: true), Skin("C", isDefault: true));

        Assert.Equal(before + 1, _core.World.Storage.ReplacementCount);

        // What was written is the whole first-run record.
        GameStatics.ResetAll();
        var again = Store(Skin("A", isDefault: true), Skin("x"), Skin("B", isDefault: true), Skin("C", isDefault: true));
        Assert.Equal(before + 1, _core.World.Storage.ReplacementCount);
        Assert.Equal("A", again.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.Equal(new[] { "A", "B", "C" }, again.GetUnlockedByCategory(StoreCategoryType.SkinHead).Select(i => i.Id).Order());
    }

    [Fact]
    public void VideosUnlockAndSelectAtTheRequiredCount()
    {
        var skull = Skin("skull", videos: 3);
        var store = Store(Skin("A", isDefault: true), skull);
        // Drops the first-run events of the default item, so only events caused by videos remain.
        _events.Clear();

        store.SetVideoWatchedCount(StoreCategoryType.SkinHead, "skull", 1);
        // Setting the count on the item writes through to the store, which then reports 2. Two of
        // three videos neither unlock nor announce anything.
        skull.VideCountWatched = 2;
        Assert.False(skull.IsUnlocked);
        Assert.Equal(2, store.GetVideoWatchedCount(StoreCategoryType.SkinHead, "skull"));
        Assert.Empty(_events);

        // The step from 2 to 3 reaches the required count, and the setter itself unlocks and
        // selects the item.
        skull.VideCountWatched++;
        Assert.True(skull.IsUnlocked);
        Assert.Equal("skull", store.GetSelected(StoreCategoryType.SkinHead)!.Id);
        Assert.Equal(new[] { "selected skull", "unlocked skull" }, _events);
    }

    [Fact]
    public void UnlockingTwiceAddsNoDuplicateButAnnouncesAgain()
    {
        var crown = Skin("crown");
        var store = Store(Skin("A", isDefault: true), crown);
        store.UnlockItem(crown);
        _events.Clear();
        store.UnlockItem(crown);

        Assert.Equal(new[] { "selected crown", "unlocked crown" }, _events);
        // The saved list is read back because the events alone cannot show whether "crown" was
        // stored twice.
        var saved = Saves.Load<StoreStorage>(IngameStoreController.FILE_NAME)!;
        Assert.Equal(new[] { "A", "crown" }, saved._openItems![StoreCategoryType.SkinHead]);
    }

    [Fact]
    public void ADefaultItemNeverWrittenStillCountsAsUnlocked()
    {
        var store = Store(Skin("A", isDefault: true));
        var late = Skin("late", isDefault: true);
        // The new item list arrives after the first run, so "late" is a default that the saved
        // record does not hold. IsItemUnlocked goes by the record and says no, while
        // GetUnlockedByCategory also counts defaults. A lookup in a category without the item
        // gives null.
        store.Configure([new StoreCategory { Category = StoreCategoryType.SkinHead, Settings = [Skin("A", isDefault: true), late] }]);

        Assert.False(store.IsItemUnlocked(StoreCategoryType.SkinHead, "late"));
        Assert.Contains(late, store.GetUnlockedByCategory(StoreCategoryType.SkinHead));
        Assert.Null(store.GetItemSettings(StoreCategoryType.Perk, "late"));
    }

    [Fact]
    public void TheSavedFileIsTheRecordOfTheDesign()
    {
        var store = Store(Skin("A", isDefault: true), Skin("skull", videos: 5));
        store.SetVideoWatchedCount(StoreCategoryType.SkinHead, "skull", 2);

        using var file = File.OpenRead(Saves.PersistentPath(IngameStoreController.FILE_NAME));
        // The file is decoded without the game's own loader, which pins the type name and the
        // member names and order as they stand on disk. Renaming a field changes the save format
        // and fails here.
        var root = NrbfDecoder.DecodeClassRecord(file);
        Assert.Equal(StoreStorage.TYPE_NAME, root.TypeName.FullName);
        Assert.Equal(new[] { "_openItems", "_selected", "_videosProgress" }, root.MemberNames);

        // A restart reads the same state back.
        GameStatics.ResetAll();
        var again = Store(Skin("A", isDefault: true), Skin("skull", videos: 5));
        Assert.Equal(2, again.GetVideoWatchedCount(StoreCategoryType.SkinHead, "skull"));
        Assert.Equal("A", again.GetSelected(StoreCategoryType.SkinHead)!.Id);
    }
}
