using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// Game time stands still while this screen is up (the pause button set the time scale to 0). Lists the
/// perks taken in this level and offers continue, home and the sound and vibration switches.
/// </summary>
public sealed class PauseScreen : GUIScreen
{
    [Tunable]
    private UiButton? _buttonContinue = null;

    [Tunable]
    private UiButton? _buttonHome = null;

    [Tunable]
    private UiButton? _buttonSounds = null;

    [Tunable]
    private UiButton? _buttonVibration = null;

    [Tunable]
    private SceneObject? _soundsObject = null;

    [Tunable]
    private SceneObject? _vibrationObject = null;

    [Tunable]
    private Template? _perkTemplate = null;

    [Tunable]
    private SceneObject? _perksParent = null;

    [Tunable]
    private SceneObject? _noPerksObject = null;

    private readonly List<SceneObject> _createdPerks = new();
    private readonly List<PerkView> _perks = new();
    private bool _isBound;

    public IReadOnlyList<SceneObject> CreatedPerks => _createdPerks;

    public void ContinueButtonHandler()
    {
        // The clock runs again before the game screen comes back, so what that screen holds up when it
        // returns (a perk offer still waiting for its pick) can stop it again.
        World.Time.TimeScale = 1f;
        GUIManager.Instance?.Back();
    }

    public void HomeButtonHandler()
    {
        // Going home unloads the level; a load already running would refuse that unload and leave the
        // overlay up with nothing to take it down, so the press waits until the loader is free.
        if (SceneManagerController.Instance is { IsBusy: true })
        {
            return;
        }

        GameEvents.RaiseGameRestarted();
        GameEvents.RaiseHomeButtonClicked();
        World.Time.TimeScale = 1f;
    }

    public void SoundsButtonHandler() => SettingsSwitch.Toggle(Saves.IsSounds);

    public void VibrationButtonHandler() => SettingsSwitch.ToggleVibration(World);

    public override bool HandleEscape()
    {
        ContinueButtonHandler();
        return true;
    }

    protected override void OnBecameActive()
    {
        Bind(true);
        UpdateIndicators();
        BuildPerkList();
    }

    protected override void OnBecameInactive() => Bind(false);

    private void Bind(bool bind)
    {
        if (bind == _isBound)
        {
            return;
        }

        _isBound = bind;
        ScreenButtons.Bind(_buttonContinue, ContinueButtonHandler, bind);
        ScreenButtons.Bind(_buttonHome, HomeButtonHandler, bind);
        ScreenButtons.Bind(_buttonSounds, SoundsButtonHandler, bind);
        ScreenButtons.Bind(_buttonVibration, VibrationButtonHandler, bind);
        if (bind)
        {
            Saves.IsSounds.OnValueChanged += OnFlagChanged;
            Saves.IsVibration.OnValueChanged += OnFlagChanged;
        }
        else
        {
            Saves.IsSounds.OnValueChanged -= OnFlagChanged;
            Saves.IsVibration.OnValueChanged -= OnFlagChanged;
        }
    }

    private void OnFlagChanged(int value) => UpdateIndicators();

    private void UpdateIndicators()
    {
        if (_soundsObject.Exists())
        {
            _soundsObject!.SetActive(SettingsSwitch.IsOn(Saves.IsSounds));
        }

        if (_vibrationObject.Exists())
        {
            _vibrationObject!.SetActive(SettingsSwitch.IsOn(Saves.IsVibration));
        }
    }

    private void BuildPerkList()
    {
        foreach (var widget in _createdPerks)
        {
            if (widget.Exists())
            {
                widget.SetActive(false);
                World.Destroy(widget);
            }
        }

        _createdPerks.Clear();
        _perks.Clear();
        World.FindService<IPlayerPerksView>()?.GetCollectedPerks(_perks);
        if (_perkTemplate is not null && _perksParent.Exists())
        {
            foreach (var perk in _perks)
            {
                var widget = World.Instantiate(_perkTemplate, _perksParent);
                widget.Transform.LocalScale = System.Numerics.Vector3.One;
                widget.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                if (widget.GetComponentInChildren<UiLabel>(includeInactive: true) is { } label)
                {
                    label.Text = TileName(World, perk.Name);
                }

                if (perk.Icon is not null && widget.Transform.Find("Icon")?.SceneObject.GetComponent<UiImage>() is { } icon)
                {
                    icon.Sprite = perk.Icon;
                }

                _createdPerks.Add(widget);
            }

            FitPerks(_perksParent!);
        }

        if (_noPerksObject.Exists())
        {
            _noPerksObject!.SetActive(_createdPerks.Count == 0);
        }
    }

    // A long survive level collects more perks than one row of full-size tiles holds: the row shrinks (from its
    // left edge) until every tile is inside the panel.
    private static void FitPerks(SceneObject row)
    {
        var group = row.GetComponent<UiLayoutGroup>();
        var rect = row.GetComponent<UiRect>();
        group?.Arrange();
        if (group is null || rect is null)
        {
            return;
        }

        var width = rect.Rect.Width;
        var length = group.ContentLength;
        var scale = length > width && length > 0f ? width / length : 1f;
        rect.Scale = new System.Numerics.Vector2(scale, scale);
    }

    /// <summary>
    /// What a perk tile shows: the perk's text in the language in use, cut before its first colon. A perk
    /// text names the perk, then after a colon says what it does ("榴弹：向附近的敌人投掷手雷"); the small
    /// tile has room for the name only. A text without a colon ("攻击速度 +25%") is shown whole.
    /// </summary>
    public static string TileName(World world, string perkText)
    {
        var shown = SafeFormat.Text(world, perkText);
        var colon = shown.IndexOfAny(['：', ':']);
        return colon > 0 ? shown[..colon].Trim() : shown;
    }
}
