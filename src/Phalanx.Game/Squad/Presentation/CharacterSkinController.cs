using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Characters;

namespace Phalanx.Game.Squad.Presentation;

/// <summary>
/// Puts a head skin on the squad's default soldiers (the ones bought with the quantity upgrade). Soldiers picked
/// up on the map or made by merges never wear one. The skin chosen in the store reaches every live skin
/// controller through <see cref="OnSelectedChanged"/>.
/// </summary>
public class CharacterSkinController : Component, IPlayerCharacterComponent
{
    [Tunable]
    private Transform? _headSkinMount = null;

    // The skin worn while the store has chosen none.
    [Tunable]
    private Template? _defaultSkin = null;

    private PlayerCharacter? _playerCharacter;
    private SceneObject? _currentSkin;
    private Template? _settings;

    /// <summary>The store's head-skin choice changed; the payload is the chosen skin's template.</summary>
    public static event Action<Template?>? OnSelectedChanged;

    /// <summary>The store's current head-skin choice, read when a soldier is set up.</summary>
    public static Func<Template?>? SelectedSkin { get; set; }

    public SceneObject? CurrentSkin => _currentSkin;

    public Transform? HeadSkinMount => _headSkinMount;

    public static void RaiseSelectedChanged(Template? skin) => OnSelectedChanged?.Invoke(skin);

    public void Initialize(PlayerCharacter character)
    {
        _playerCharacter = character;
        _settings = SelectedSkin?.Invoke() ?? _defaultSkin;
        if (character.IsDefault)
        {
            SetSkin(_settings);
        }

        OnSelectedChanged -= HandleSelectedChanged;
        OnSelectedChanged += HandleSelectedChanged;
    }

    public void Deinitialize() => OnSelectedChanged -= HandleSelectedChanged;

    public void SetSkin(Template? skin)
    {
        if (_currentSkin.Exists())
        {
            World.Destroy(_currentSkin);
        }

        _currentSkin = null;
        if (skin is not null)
        {
            _currentSkin = World.Instantiate(skin, (_headSkinMount ?? Transform).SceneObject);
        }
    }

    internal static void ResetStatics()
    {
        OnSelectedChanged = null;
        SelectedSkin = null;
    }

    internal void Configure(Transform? headSkinMount, Template? defaultSkin)
    {
        _headSkinMount = headSkinMount;
        _defaultSkin = defaultSkin;
    }

    private void HandleSelectedChanged(Template? skin)
    {
        if (_playerCharacter is { IsDefault: true })
        {
            SetSkin(skin ?? _defaultSkin);
        }
    }
}
