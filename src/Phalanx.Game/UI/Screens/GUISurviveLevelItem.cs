/*
 * Fills an entry of the survive level list from a LevelFile and reports a tap on it. Initialize
 * reads the level's survive settings, asks LevelsController about wins, availability and record,
 * and sets the labels and markers; CreateRewards then adds the perk icons. The button reaches
 * OnSelected only while the component is active, and OnSelected relies on the state Initialize
 * stored, so earlier taps do nothing.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// One survive level in the list: name, enemy strength, coin reward, perk rewards, wins and attempts, and
/// whether it is locked or already won. Choosing an open entry starts the level, once.
/// </summary>
public sealed class GUISurviveLevelItem : Component
{
    public const string REWARD_FORMAT = "+{0}";

    [Tunable]
    private UiLabel? _nameLabel = null;

    [Tunable]
    private UiLabel? _currencyRewardLabel = null;

    [Tunable]
    private UiImage? _backgroundImage = null;

    [Tunable]
    private SceneObject? _lockedObject = null;

    [Tunable]
    private UiLabel? _lockedLabel = null;

    [Tunable]
    private SceneObject? _rewardsParent = null;

    [Tunable]
    private Template? _rewardTemplate = null;

    [Tunable]
    private SceneObject? _rewardClaimedObject = null;

    [Tunable]
    private UiLabel? _enemyPower = null;

    [Tunable]
    private UiLabel? _recordLabel = null;

    [Tunable]
    private string _recordFormat = "{0} / {1}";

    [Tunable]
    private UiButton? _button = null;

    private string? _lockedFormat;
    private LevelFile? _level;
    private bool _isAvailable;
    private bool _isComplete;
    /// <summary>
    /// Set by the first accepted tap; Initialize leaves it as it is.
    /// </summary>
    private bool _isSelected;

    public LevelFile? Level => _level;

    public bool IsAvailable => _isAvailable;

    public bool IsComplete => _isComplete;

    public bool IsSelected => _isSelected;

    public void Initialize(LevelFile level)
    {
        _level = level;
        // A level without survive settings still gets an entry, with its scene name as the title
        // and the other settings at their defaults.
        var info = level.SurviveInfo ?? new SurviveLevelInfo { Name = level.SceneName };
        // Without a controller the entry falls back to locked, not won and a record of zeros.
        var levels = LevelsController.Instance;
        if (_backgroundImage.Exists())
        {
            var icon = info.ColorSettings is { Length: > 0 } schemePath
                ? World.Content.LoadSettings<Levels.Lighting.ColorSchemeSettings>(schemePath).SurviveBackgroundIcon
                : null;

            // Without a picture the frame would show as an empty box.
            _backgroundImage!.Sprite = icon;
            _backgroundImage.SceneObject.SetActive(icon is not null);
        }

        // Up to seven significant digits, with a point as the decimal mark whatever the system's
        // culture.
        SetText(_enemyPower, info.EnemyPower.ToString("G7", CultureInfo.InvariantCulture));
        SetText(_nameLabel, info.Name);
        var isWonBefore = levels?.IsSurviveComplete(level.SceneName) ?? false;
        // The first-win reward shows until the level has been won, the regular one afterwards; an
        // amount of 50 reads "+50" in the untranslated format.
        SetText(_currencyRewardLabel, SafeFormat.Format(World, REWARD_FORMAT, isWonBefore ? info.CurrencyReward : info.FirstWinReward));
        _isAvailable = levels?.IsSurviveAvailable(level.SceneName) ?? false;
        _isComplete = isWonBefore;
        if (_lockedObject.Exists())
        {
            _lockedObject!.SetActive(!_isAvailable);
        }

        if (_rewardClaimedObject.Exists())
        {
            _rewardClaimedObject!.SetActive(_isComplete);
        }

        if (!_isAvailable && _lockedLabel.Exists())
        {
            // The designer text is the format; keep it, so a second initialisation formats it afresh.
            _lockedFormat ??= _lockedLabel!.Text;
            var previous = levels?.GetPreviousLevel(level.SceneName);
            // The previous level's name is a designed text too: it goes into the format in the language in use.
            var previousName = SafeFormat.Text(World, previous?.SurviveInfo?.Name ?? previous?.SceneName ?? string.Empty);
            // The name in the text falls back from the previous level's survive name to its scene
            // name, then to an empty text.
            _lockedLabel!.Text = SafeFormat.Format(World, _lockedFormat, previousName);
        }

        var record = levels?.GetSurviveData(level.SceneName);
        // With the default format, 3 wins in 7 attempts read "3 / 7"; a level with no stored
        // record reads "0 / 0".
        SetText(_recordLabel, SafeFormat.Format(World, _recordFormat, record?._winCounts ?? 0, record?._attempts ?? 0));
        CreateRewards(info);
    }

    /// <summary>Bound to the entry's button: an open entry raises the selection once; a locked one ignores taps.</summary>
    public void OnSelected()
    {
        if (!_isAvailable || _isSelected || _level is null)
        {
            return;
        }

        // Set before the event is raised, so a second tap or a handler that leads back here finds
        // the entry already taken.
        _isSelected = true;
        GameEvents.RaiseSurviveLevelSelected(_level);
    }

    protected override void OnBecameActive()
    {
        if (_button.Exists())
        {
            _button!.Clicked += OnSelected;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_button.Exists())
        {
            _button!.Clicked -= OnSelected;
        }
    }

    private static void SetText(UiLabel? label, string text)
    {
        if (label.Exists())
        {
            label!.Text = text;
        }
    }

    private void CreateRewards(SurviveLevelInfo info)
    {
        // No template, parent, perks or store means no icons, and the rest of the entry is
        // unaffected.
        if (_rewardTemplate is null || !_rewardsParent.Exists() || info.RewardPerks.Count == 0 || IngameStoreController.Instance is not { } store)
        {
            return;
        }

        var all = store.GetAllItems();
        foreach (var id in info.RewardPerks)
        {
            if (all.Find(i => i.Id == id) is not { } item)
            {
                // A perk id the store does not know is passed over, and the remaining ones still
                // get their icons.
                continue;
            }

            var icon = World.Instantiate(_rewardTemplate, _rewardsParent);
            // Either component may be absent from the template: ResultScreenItem takes any store
            // item, GUIRewardItem only perks.
            icon.GetComponent<ResultScreenItem>()?.Initialize(item);
            if (item is StoreItemPerkSettings perk)
            {
                icon.GetComponent<Perks.Ui.GUIRewardItem>()?.Initialize(perk);
            }
        }

        // Arranged once, after the last icon is in place.
        _rewardsParent!.GetComponent<UiLayoutGroup>()?.Arrange();
    }
}
