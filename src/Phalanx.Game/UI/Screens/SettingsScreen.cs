using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.UI.Texts;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The sound, vibration, damage-number and camera-shake switches, shown as "On"/"Off", and the language
/// choice; closing returns to the main screen.
/// </summary>
public sealed class SettingsScreen : GUIScreen, IScreenRequester
{
    public const string CLOSE_INTERSTITIAL_PLACEMENT = "Interstitial_setting_close";

    [Tunable]
    private RemoteConfigBool? _closeInterstitial = null;

    [Tunable]
    private UiLabel? _soundsLabel = null;

    [Tunable]
    private UiLabel? _vibrationLabel = null;

    [Tunable]
    private UiButton? _closeButton = null;

    [Tunable]
    private UiLabel? _languageLabel = null;

    [Tunable]
    private UiButton? _languageButton = null;

    [Tunable]
    private UiButton? _soundButton = null;

    [Tunable]
    private UiButton? _vibrationButton = null;

    // The damage numbers of the HUD ("IS_SHOW_DAMAGE_KEY", off by default); a screen without them leaves it alone.
    [Tunable]
    private UiButton? _damageButton = null;

    [Tunable]
    private UiLabel? _damageLabel = null;

    // The camera shake on explosions and boss hits ("IS_CAMERA_SHAKE_KEY", on by default).
    [Tunable]
    private UiButton? _cameraShakeButton = null;

    [Tunable]
    private UiLabel? _cameraShakeLabel = null;

    [Tunable]
    private Color _onColor = new(0.18f, 0.75f, 0.44f);

    [Tunable]
    private Color _offColor = new(0.34f, 0.38f, 0.5f);

    private bool _isBound;
    private PrefsInt? _boundSounds;
    private Action<int>? _onSoundsChanged;

    public void GetRequestedScreens(ICollection<ScreenTypes> screens) => screens.Add(ScreenTypes.Main);

    public void SoundButtonHandler()
    {
        SettingsSwitch.Toggle(Saves.IsSounds);
        UpdateLabels();
    }

    public void VibrationButtonHandler()
    {
        SettingsSwitch.ToggleVibration(World);
        UpdateLabels();
    }

    public void DamageButtonHandler()
    {
        SettingsSwitch.Toggle(Saves.IsShowDamage);
        UpdateLabels();
    }

    public void CameraShakeButtonHandler()
    {
        SettingsSwitch.Toggle(Saves.IsCameraShake);
        UpdateLabels();
    }

    /// <summary>Switches to the next language offered; every label follows at its next draw.</summary>
    public void LanguageButtonHandler()
    {
        World.GetService<GameLanguage>()?.ChooseNext();
        UpdateLabels();
    }

    public void CloseButtonHandler()
    {
        // A remote value never read counts as off: closing must not depend on the network.
        if (_closeInterstitial?.Value == true)
        {
            World.FindService<IRewardedAds>()?.ShowInterstitial(CLOSE_INTERSTITIAL_PLACEMENT);
        }

        GUIManager.Instance?.ShowScreen(ScreenTypes.Main);
    }

    public override bool HandleEscape()
    {
        CloseButtonHandler();
        return true;
    }

    protected override void OnBecameActive()
    {
        Bind(true);
        UpdateLabels();
    }

    protected override void OnBecameInactive() => Bind(false);

    private void Bind(bool bind)
    {
        if (bind == _isBound)
        {
            return;
        }

        _isBound = bind;
        ScreenButtons.Bind(_closeButton, CloseButtonHandler, bind);
        ScreenButtons.Bind(_soundButton, SoundButtonHandler, bind);
        ScreenButtons.Bind(_vibrationButton, VibrationButtonHandler, bind);
        ScreenButtons.Bind(_damageButton, DamageButtonHandler, bind);
        ScreenButtons.Bind(_cameraShakeButton, CameraShakeButtonHandler, bind);
        ScreenButtons.Bind(_languageButton, LanguageButtonHandler, bind);

        // The sound switch can also change from outside the screen (the M key); the label follows it.
        if (bind && Saves.IsInitialized)
        {
            _boundSounds = Saves.IsSounds;
            _boundSounds.OnValueChanged += _onSoundsChanged ??= _ => UpdateLabels();
        }
        else if (!bind && _boundSounds is not null)
        {
            _boundSounds.OnValueChanged -= _onSoundsChanged;
            _boundSounds = null;
        }
    }

    private void UpdateLabels()
    {
        Show(_soundsLabel, _soundButton, Saves.IsSounds);
        Show(_vibrationLabel, _vibrationButton, Saves.IsVibration);
        Show(_damageLabel, _damageButton, Saves.IsShowDamage);
        Show(_cameraShakeLabel, _cameraShakeButton, Saves.IsCameraShake);

        if (_languageLabel.Exists() && World.GetService<GameLanguage>()?.Current is { } language)
        {
            _languageLabel!.Text = language.Name;
        }
    }

    private void Show(UiLabel? label, UiButton? button, PrefsInt flag)
    {
        if (label.Exists())
        {
            label!.Text = SettingsSwitch.Text(flag);
        }

        if (button.Exists() && button!.TargetGraphic is UiImage image)
        {
            image.Color = SettingsSwitch.IsOn(flag) ? _onColor : _offColor;
        }
    }
}
