/*
 * Initialize derives the whole look from the settings and the store, and runs again after a
 * counted video or any unlock. A tap either selects the item through the store or requests a
 * rewarded video, whose callback adds one to the watched count. The store's static events keep the
 * button current while it is active. A generation number ties each video callback to the
 * activation that requested it.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Services.Advertising;

namespace Phalanx.Game.UI.Store;

/// <summary>
/// One item of the store grid: its icon, the selected frame, the lock of chest-only items and the video
/// badge with its progress ("{0}/{1}"). A tap selects an unlocked item or, for a video item, plays a
/// rewarded video that counts towards the unlock.
/// </summary>
public sealed class GUIStoreItem : Component
{
    public const string VIDEO_PLACEMENT = "get_shop_coins";
    public const string VIDEO_COUNT_FORMAT = "{0}/{1}";

    [Tunable]
    private UiButton? _selectButton = null;

    [Tunable]
    private UiImage? _iconImage = null;

    [Tunable]
    private SceneObject? _selectedFrame = null;

    [Tunable]
    private SceneObject? _lockedObject = null;

    [Tunable]
    private List<SceneObject> _videoObjects = new();

    [Tunable]
    private UiLabel? _videoCountLabel = null;

    private StoreItemSettings? _settings;
    private bool _isSelected;
    private bool _isUnlocked;
    private bool _isVideo;
    private Action<StoreItemSettings>? _unlockedHandler;
    private Action<StoreItemSettings>? _selectedHandler;
    private int _generation;
    /// <summary>
    /// Negative infinity means no cooldown is running, so the first tap passes.
    /// </summary>
    private double _ignoreVideoTapsUntil = double.NegativeInfinity;

    // Real seconds after a video request during which further taps ask for no second video (a double-click).
    [Tunable]
    [Range(0, 5)]
    private float _tapCooldown = 0.5f;

    public StoreItemSettings? Settings => _settings;

    public bool IsSelected => _isSelected;

    public bool IsUnlocked => _isUnlocked;

    public bool IsVideo => _isVideo;

    public bool IsLockShown => _lockedObject.Exists() && _lockedObject.ActiveSelf;

    /// <summary>
    /// The first object stands for the whole list, as Initialize gives them all the same state.
    /// </summary>
    public bool IsVideoBadgeShown => _videoObjects.Count > 0 && _videoObjects[0].Exists() && _videoObjects[0].ActiveSelf;

    public void Initialize(StoreItemSettings settings)
    {
        _settings = settings;
        var store = IngameStoreController.Instance;
        // Compared by identity: the settings must be the very instance the store returns as
        // selected.
        _isSelected = settings.IsSelectable && ReferenceEquals(store?.GetSelected(settings.Category), settings);
        if (_iconImage.Exists())
        {
            _iconImage.Sprite = settings.Icon;
        }

        _isUnlocked = settings.IsUnlocked;
        bool lockShown;
        // While locked, an item without videos shows the lock; one with VideoCount 3 shows the
        // badge and no lock; if that one is also available in a chest, it shows the lock and no
        // badge, although IsVideo is true. Once unlocked, it shows neither.
        if (settings.VideoCount <= 0)
        {
            _isVideo = false;
            lockShown = !_isUnlocked;
        }
        else
        {
            _isVideo = !_isUnlocked;
            lockShown = settings.AvailableInChest && !_isUnlocked;
        }

        SetShown(_lockedObject, lockShown);
        SetShown(_selectedFrame, _isSelected);
        var badge = _isVideo && !_isUnlocked && !settings.AvailableInChest;
        foreach (var obj in _videoObjects)
        {
            SetShown(obj, badge);
        }

        if (_videoCountLabel.Exists())
        {
            _videoCountLabel.SetText(VIDEO_COUNT_FORMAT, settings.VideCountWatched, settings.VideoCount);
        }
    }

    public void SelectButtonHandler()
    {
        // A tap before Initialize, or without a store, does nothing.
        if (_settings is not { } settings || IngameStoreController.Instance is not { } store)
        {
            return;
        }

        if (_isUnlocked)
        {
            if (settings.IsSelectable && !_isSelected)
            {
                store.SetSelected(settings);
                // The frame is not touched here; it follows in HandleSelectedChanged when the
                // store announces the selection.
                _isSelected = true;
            }

            // Leaves even when nothing was selected, so an unlocked item never requests a video.
            return;
        }

        var now = World.Time.RealTimeSinceStartup;
        if (_isVideo && !settings.AvailableInChest && now >= _ignoreVideoTapsUntil)
        {
            var generation = _generation;
            // Set before the video is requested: a tap at 10.0 seconds blocks further requests
            // until 10.5 with the default cooldown.
            _ignoreVideoTapsUntil = now + _tapCooldown;

            // A failed or skipped video never calls back: the count stays and the next tap may try again.
            RewardedVideo.Show(World, VIDEO_PLACEMENT, () =>
            {
                // The reward counts if the button is still in the activation that asked for it,
                // still exists, and the item was not unlocked some other way while the video
                // played.
                if (generation == _generation && this.Exists() && !settings.IsUnlocked)
                {
                    // Counting the last video unlocks and selects the item (the store announces both).
                    settings.VideCountWatched += 1;
                    // Refreshes the count and badge. Repeating it after an unlock event has
                    // already done so is harmless, because it only reads state and sets the
                    // display.
                    Initialize(settings);
                }
            });
        }
    }

    protected override void OnBecameActive()
    {
        // Makes callbacks of videos requested in an earlier activation fail their generation
        // check.
        _generation++;
        _ignoreVideoTapsUntil = double.NegativeInfinity;
        if (_selectButton.Exists())
        {
            _selectButton.Clicked += SelectButtonHandler;
        }

        _unlockedHandler ??= HandleItemUnlocked;
        _selectedHandler ??= HandleSelectedChanged;
        // These events are static and would keep calling this button, and hold it in memory, if
        // OnBecameInactive did not remove the same delegates.
        IngameStoreController.OnItemUnlocked += _unlockedHandler;
        IngameStoreController.OnSelectedChanged += _selectedHandler;
    }

    protected override void OnBecameInactive()
    {
        if (_selectButton.Exists())
        {
            _selectButton.Clicked -= SelectButtonHandler;
        }

        if (_unlockedHandler is not null)
        {
            IngameStoreController.OnItemUnlocked -= _unlockedHandler;
        }

        if (_selectedHandler is not null)
        {
            IngameStoreController.OnSelectedChanged -= _selectedHandler;
        }
    }

    /// <summary>
    /// The unlocked item is not compared with this one: any unlock makes the button read its own
    /// settings again.
    /// </summary>
    private void HandleItemUnlocked(StoreItemSettings item)
    {
        if (_settings is not null)
        {
            Initialize(_settings);
        }
    }

    private void HandleSelectedChanged(StoreItemSettings item)
    {
        // Each category has its own selection, so a choice in another category must not clear this
        // frame.
        if (_settings is null || !_settings.IsSelectable || item.Category != _settings.Category)
        {
            return;
        }

        // Also turns the frame off on the previously selected button when a different item of the
        // category is chosen.
        _isSelected = ReferenceEquals(item, _settings);
        SetShown(_selectedFrame, _isSelected);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
