using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Squad.Characters;

namespace Phalanx.Game.Squad.Presentation;

/// <summary>
/// Puts the head skin chosen in the store on the squad's default soldiers (the ones bought with the quantity
/// upgrade) and follows later choices. Soldiers picked up on the map or made by merges never wear one. Until the
/// store has chosen a head skin (or where there is no store) default soldiers wear the template's default skin.
/// </summary>
public class CharacterSkinController : Component, IPlayerCharacterComponent
{
    [Tunable]
    private Transform? _headSkinMount = null;

    [Tunable]
    private Template? _defaultSkin = null;

    private PlayerCharacter? _playerCharacter;
    private IngameStoreController? _storeController;
    private SceneObject? _currentSkin;
    private StoreItemSkinHeadSettings? _settings;
    private Action<StoreItemSettings>? _selectedHandler;

    public SceneObject? CurrentSkin => _currentSkin;

    public Transform? HeadSkinMount => _headSkinMount;

    public StoreItemSkinHeadSettings? Settings => _settings;

    public void Initialize(PlayerCharacter character)
    {
        _playerCharacter = character;
        _storeController = IngameStoreController.Instance;
        _settings = _storeController?.GetSelected(StoreCategoryType.SkinHead) as StoreItemSkinHeadSettings;
        if (character.IsDefault)
        {
            SetSkin(_settings);
        }

        _selectedHandler ??= HandleSelectedChanged;
        IngameStoreController.OnSelectedChanged -= _selectedHandler;
        IngameStoreController.OnSelectedChanged += _selectedHandler;
    }

    public void Deinitialize()
    {
        if (_selectedHandler is not null)
        {
            IngameStoreController.OnSelectedChanged -= _selectedHandler;
        }
    }

    /// <summary>Replaces the worn skin by the item's skin object (the default skin when there is no item).</summary>
    public void SetSkin(StoreItemSkinHeadSettings? settings)
    {
        if (_currentSkin.Exists())
        {
            World.Destroy(_currentSkin);
        }

        _currentSkin = null;
        var skin = settings?.Skin ?? _defaultSkin;
        if (skin is not null)
        {
            _currentSkin = World.Instantiate(skin, (_headSkinMount ?? Transform).SceneObject);
        }
    }

    private void HandleSelectedChanged(StoreItemSettings settings)
    {
        if (settings is StoreItemSkinHeadSettings head && _playerCharacter is { IsDefault: true })
        {
            _settings = head;
            SetSkin(head);
        }
    }
}
