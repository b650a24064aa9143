using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Store;

/// <summary>One collectable item of the store: a head skin, a perk or a coin reward.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(StoreItemSettingsJsonConverter))]
public abstract class StoreItemSettings : SettingsAsset
{
    [Tunable]
    private StoreCategoryType _category;

    [Tunable]
    private string _id = string.Empty;

    [Tunable]
    private string? _icon = null;

    [Tunable]
    private bool _isDefault;

    [Tunable]
    private int _videoCount;

    [Tunable]
    private bool _availableInChest;

    [Tunable]
    private int _rewardNumberInChest = -1;

    public StoreCategoryType Category => _category;

    public string Id => _id;

    /// <summary>Content path of the sprite shown in the store grid and the chest screen.</summary>
    public string? Icon => _icon;

    public bool IsDefault => _isDefault;

    /// <summary>Rewarded videos needed to unlock it; 0 or less: not unlockable by videos.</summary>
    public int VideoCount => _videoCount;

    public bool AvailableInChest => _availableInChest;

    /// <summary>The chest number at which this item is always the chest's reward; -1 for none.</summary>
    public int RewardNumberInChest => _rewardNumberInChest;

    /// <summary>
    /// True when the player picks one item of the category to use (a head skin); false when every unlocked
    /// item counts at once (perks join the pool), so the store shows no selected frame and a tap picks nothing.
    /// </summary>
    public virtual bool IsSelectable => false;

    public bool IsUnlocked => _isDefault || (IngameStoreController.Instance?.IsItemUnlocked(_category, _id) ?? false);

    public int VideCountWatched
    {
        get => IngameStoreController.Instance?.GetVideoWatchedCount(_category, _id) ?? 0;
        set => IngameStoreController.Instance?.SetVideoWatchedCount(_category, _id, value);
    }

    /// <summary>Sets the identity from code (tests, tools); content sets it from the file.</summary>
    public void Configure(StoreCategoryType category, string id, bool isDefault = false, int videoCount = 0, bool availableInChest = false, int rewardNumberInChest = -1)
    {
        _category = category;
        _id = id;
        _isDefault = isDefault;
        _videoCount = videoCount;
        _availableInChest = availableInChest;
        _rewardNumberInChest = rewardNumberInChest;
    }

    public override string ToString() => $"{_category}/{_id}";
}
