/*
 * Shows the selected head skin on activation and then follows the store's selection event until
 * deactivation. Both paths end in Show, which destroys the previous model before instantiating the
 * next, so one preview exists at a time. Meanwhile the anchor is turned a little each frame.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.UI.Store;

/// <summary>The store's 3D preview: the chosen head skin on its anchor, replaced whenever the choice changes.</summary>
public sealed class ShopSceneController : Component
{
    [Tunable]
    private Transform? _skinAnchor = null;

    // Turns the preview slowly so the whole head can be seen (degrees per second).
    [Tunable]
    [Range(0, 360)]
    private float _spinSpeed = 30f;

    private SceneObject? _currentSkin;
    private Action<StoreItemSettings>? _selectedHandler;

    public SceneObject? CurrentSkin => _currentSkin.Exists() ? _currentSkin : null;

    public StoreItemSkinHeadSettings? Shown { get; private set; }

    protected override void OnBecameActive()
    {
        // With no selection, or one of another type, the cast gives null and Show just clears the
        // preview.
        Show(IngameStoreController.Instance?.GetSelected(StoreCategoryType.SkinHead) as StoreItemSkinHeadSettings);
        _selectedHandler ??= HandleSelectedChanged;
        IngameStoreController.OnSelectedChanged += _selectedHandler;
    }

    protected override void OnBecameInactive()
    {
        if (_selectedHandler is not null)
        {
            IngameStoreController.OnSelectedChanged -= _selectedHandler;
        }
    }

    protected override void OnUpdate()
    {
        if (_skinAnchor.Exists() && _spinSpeed > 0)
        {
            // Converts degrees to radians and scales by frame time: 30 degrees per second is a
            // full turn in 12 seconds. Turning the anchor rather than the skin keeps the angle
            // when the skin changes.
            _skinAnchor.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, _spinSpeed * MathF.PI / 180f * World.Time.DeltaTime);
        }
    }

    private void HandleSelectedChanged(StoreItemSettings item)
    {
        if (item.Category == StoreCategoryType.SkinHead)
        {
            Show(item as StoreItemSkinHeadSettings);
        }
    }

    private void Show(StoreItemSkinHeadSettings? item)
    {
        if (_currentSkin.Exists())
        {
            World.Destroy(_currentSkin);
        }

        // Reset first, so an item without a Skin leaves no reference to the destroyed model; Shown
        // still names that item.
        _currentSkin = null;
        Shown = item;
        if (item?.Skin is { } skin)
        {
            // Without an anchor the skin goes under this component's own object, which OnUpdate
            // does not turn.
            _currentSkin = World.Instantiate(skin, (_skinAnchor ?? Transform).SceneObject);
        }
    }
}
