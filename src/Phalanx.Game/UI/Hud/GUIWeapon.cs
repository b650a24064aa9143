/*
 * Activation first checks that the button has settings and an available weapon kind, and switches
 * its own object off if not. Otherwise it listens to the button and to the game-wide weapon change
 * event. A press only raises that event; the selected mark is set from the event, so it also
 * follows changes started elsewhere.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.UI.Hud;

/// <summary>
/// A weapon choice button: shows its weapon's name and, pressed, hands that weapon to the squad. It is
/// shown only while its weapon kind is among the player's available weapons.
/// </summary>
public sealed class GUIWeapon : Component
{
    [Tunable]
    private WeaponSettings? _settings = null;

    [Tunable]
    private UiButton? _button = null;

    [Tunable]
    private UiLabel? _tempLabel = null;

    [Tunable]
    private SceneObject? _selectedObject = null;

    public WeaponSettings? Settings => _settings;

    /// <summary>
    /// Call this before activation: the name and the availability are read only then.
    /// </summary>
    public void Configure(WeaponSettings settings) => _settings = settings;

    public void OnPressed()
    {
        if (_settings is not null)
        {
            GameEvents.RaiseWeaponChanged(_settings);
        }
    }

    protected override void OnBecameActive()
    {
        if (_settings is null || !IsAvailable(_settings))
        {
            SceneObject.SetActive(false);
            return;
        }

        if (_button.Exists())
        {
            _button!.Clicked += OnPressed;
        }

        if (_tempLabel.Exists())
        {
            _tempLabel!.Text = _settings.Name;
        }

        GameEvents.OnWeaponChanged += OnWeaponChanged;
        // The event reports only later changes, so the current weapon is marked here; with no
        // controller the mark is off.
        ShowSelected(WeaponsController.Instance?.CurrentSettings);
    }

    protected override void OnBecameInactive()
    {
        if (_button.Exists())
        {
            _button!.Clicked -= OnPressed;
        }

        // Removing a handler that was never added does nothing, so this also suits a button that
        // hid itself before subscribing.
        GameEvents.OnWeaponChanged -= OnWeaponChanged;
    }

    /// <summary>
    /// With no weapons controller, every weapon counts as available.
    /// </summary>
    private static bool IsAvailable(WeaponSettings settings) =>
        WeaponsController.Instance is not { } weapons || weapons.CurrentState.AvailableWeapons.Contains(settings.WeaponType);

    private void OnWeaponChanged(WeaponSettings settings) => ShowSelected(settings);

    private void ShowSelected(WeaponSettings? selected)
    {
        if (_selectedObject.Exists())
        {
            // Compares weapon kinds, not settings objects, so different settings of the same kind
            // also match.
            _selectedObject!.SetActive(selected is not null && _settings is not null && selected.WeaponType == _settings.WeaponType);
        }
    }
}
