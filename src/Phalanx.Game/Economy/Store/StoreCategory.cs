using Phalanx.Engine.Content;

namespace Phalanx.Game.Economy.Store;

/// <summary>A category of the store and its items in display order.</summary>
public sealed class StoreCategory
{
    [Tunable]
    private StoreCategoryType _category;

    [Tunable]
    private List<StoreItemSettings> _settings = new();

    public StoreCategoryType Category
    {
        get => _category;
        set => _category = value;
    }

    public List<StoreItemSettings> Settings
    {
        get => _settings;
        set => _settings = value;
    }
}
