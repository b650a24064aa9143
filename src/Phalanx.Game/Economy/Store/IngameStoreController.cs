/*
 * Joins the configured categories with one saved record of what the player has unlocked, selected
 * and watched. Calls that touch this progress go through LoadStorage, which reads the record on
 * first use and keeps it in _storage; changes are made on that object and SaveStorage then writes
 * it whole. Reaching an item's video count leads to UnlockItem, which leads to SetSelected, so an
 * unlock also changes the selection. Both announce themselves through static events, whose
 * subscriptions outlive a single controller.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Economy.Store;

/// <summary>
/// The store's items by category and the player's unlocks, selection and video progress, kept in
/// "store_items_storage".
/// </summary>
public sealed class IngameStoreController : SingletonComponent<IngameStoreController>
{
    public const string FILE_NAME = "store_items_storage";

    [Tunable]
    private List<StoreCategory> _categories = new();

    private StoreStorage? _storage;

    // While the first run fills in the default items: they are written once, when all are in.
    private bool _holdSaves;

    public static event Action<StoreItemSettings>? OnSelectedChanged;

    public static event Action<StoreItemSettings>? OnItemUnlocked;

    public IReadOnlyList<StoreCategory> Categories => _categories;

    /// <summary>Sets the designer data from code (tests, tools).</summary>
    public void Configure(List<StoreCategory> categories)
    {
        _categories = categories;
        // Dropping the cached record makes the next access read it again; defaults from the new
        // categories are filled in then only if that record is missing or incomplete.
        _storage = null;
    }

    public bool IsItemUnlocked(StoreCategoryType category, string id)
    {
        var storage = LoadStorage();
        return storage._openItems!.TryGetValue(category, out var ids) && ids.Contains(id);
    }

    public int GetVideoWatchedCount(StoreCategoryType category, string id)
    {
        var storage = LoadStorage();
        return storage._videosProgress!.TryGetValue(category, out var perItem) && perItem.TryGetValue(id, out var count) ? count : 0;
    }

    /// <summary>
    /// Takes the new total, not an increment. With a VideoCount of 3, a value of 2 is only saved,
    /// while 3 also unlocks and selects the item; a further call with 3 or more selects and
    /// announces it again. An id that matches no item keeps its count and unlocks nothing.
    /// </summary>
    public void SetVideoWatchedCount(StoreCategoryType category, string id, int value)
    {
        var storage = LoadStorage();
        if (!storage._videosProgress!.TryGetValue(category, out var perItem))
        {
            perItem = new Dictionary<string, int>();
            storage._videosProgress[category] = perItem;
        }

        perItem[id] = value;
        var item = GetItemSettings(category, id);
        if (item is not null && value >= item.VideoCount)
        {
            UnlockItem(item);
        }

        SaveStorage();
    }

    public List<StoreItemSettings> GetUnlockedByCategory(StoreCategoryType category)
    {
        LoadStorage();
        var result = new List<StoreItemSettings>();
        foreach (var item in GetSettingsByCategory(category) ?? (IEnumerable<StoreItemSettings>)Array.Empty<StoreItemSettings>())
        {
            // A default item counts even when the record lacks it, for instance one marked default
            // after the record was written; IsItemUnlocked reads the record alone.
            if (item.IsDefault || IsItemUnlocked(item.Category, item.Id))
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>
    /// Null when the category has no selection yet or when the saved id matches no configured item.
    /// </summary>
    public StoreItemSettings? GetSelected(StoreCategoryType category)
    {
        var storage = LoadStorage();
        return storage._selected!.TryGetValue(category, out var id) ? GetItemSettings(category, id) : null;
    }

    /// <summary>Unlocks (without a duplicate id), selects, saves and announces the item.</summary>
    public void UnlockItem(StoreItemSettings item)
    {
        var storage = LoadStorage();
        if (!storage._openItems!.TryGetValue(item.Category, out var ids))
        {
            ids = new List<string>();
            storage._openItems[item.Category] = ids;
        }

        if (!ids.Contains(item.Id))
        {
            ids.Add(item.Id);
        }

        // Selecting comes before the announcement, so OnSelectedChanged fires first and an
        // OnItemUnlocked handler already finds the item selected.
        SetSelected(item);
        SaveStorage();
        OnItemUnlocked?.Invoke(item);
    }

    public void SetSelected(StoreItemSettings item)
    {
        var storage = LoadStorage();
        storage._selected![item.Category] = item.Id;
        SaveStorage();
        OnSelectedChanged?.Invoke(item);
    }

    public List<StoreItemSettings>? GetSettingsByCategory(StoreCategoryType category) => GetCategory(category)?.Settings;

    /// <summary>
    /// Builds a new list on each call, so a caller may reorder or trim it without touching the
    /// categories.
    /// </summary>
    public List<StoreItemSettings> GetAllItems()
    {
        var all = new List<StoreItemSettings>();
        foreach (var category in _categories)
        {
            all.AddRange(category.Settings);
        }

        return all;
    }

    public StoreCategory? GetCategory(StoreCategoryType category)
    {
        foreach (var c in _categories)
        {
            if (c.Category == category)
            {
                return c;
            }
        }

        return null;
    }

    public StoreItemSettings? GetItemSettings(StoreCategoryType category, string id)
    {
        var items = GetSettingsByCategory(category);
        if (items is null)
        {
            return null;
        }

        foreach (var item in items)
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs before the first use of either event, so the reset is registered, once, before a
    /// handler can be attached.
    /// </summary>
    static IngameStoreController() => StaticResets.Register(ResetEvents);

    internal static void ResetEvents()
    {
        OnSelectedChanged = null;
        OnItemUnlocked = null;
    }

    protected override void OnBecameActive() => LoadStorage();

    /// <summary>Reads the record once; a first run unlocks and selects the default items.</summary>
    private StoreStorage LoadStorage()
    {
        if (_storage is not null)
        {
            return _storage;
        }

        _storage = Saves.Load<StoreStorage>(FILE_NAME);
        if (_storage is null || _storage._openItems is null || _storage._selected is null)
        {
            // Assigned before SetDefaults runs, because UnlockItem and SetSelected call
            // LoadStorage themselves and would recurse without end on a null field. Parts of a
            // saved record that do exist are carried over.
            _storage = new StoreStorage
            {
                _openItems = _storage?._openItems ?? new(),
                _selected = _storage?._selected ?? new(),
                _videosProgress = _storage?._videosProgress,
            };
            // One write of the finished record rather than three per default item: each write replaces the file
            // safely (flushed to disk), which made the first start of a run stall for tens of milliseconds.
            _holdSaves = true;
            try
            {
                SetDefaults();
            }
            finally
            {
                // Lifted even when an event handler throws during the defaults; otherwise later
                // saves would be silently skipped.
                _holdSaves = false;
            }

            _storage._videosProgress ??= new();
            SaveStorage();
        }

        // Covers a record that has unlocks and a selection but no video progress, since the video
        // methods use that map without a null check.
        if (_storage._videosProgress is null)
        {
            _storage._videosProgress = new();
            SaveStorage();
        }

        return _storage;
    }

    private void SetDefaults()
    {
        // Walking backwards leaves the first default item of each category selected.
        foreach (var category in _categories)
        {
            // With defaults at indexes 0 and 2, index 2 is selected first and index 0 then
            // replaces it; both stay unlocked.
            for (var i = category.Settings.Count - 1; i >= 0; i--)
            {
                var item = category.Settings[i];
                if (item.IsDefault)
                {
                    UnlockItem(item);
                    SetSelected(item);
                }
            }
        }
    }

    private void SaveStorage()
    {
        if (_holdSaves || _storage?._selected is null || _storage._openItems is null)
        {
            return;
        }

        Saves.Save(FILE_NAME, _storage, false);
    }
}
