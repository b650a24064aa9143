using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>
/// Holds every weapon's settings and the player's saved choice ("weapons_storage"): which weapon kinds
/// are available and which one is selected. Soldiers take <see cref="CurrentSettings"/> when created.
/// </summary>
public partial class WeaponsController : SingletonComponent<WeaponsController>
{
    public const string FILE_STORAGE_NAME = "weapons_storage";

    [Tunable]
    private List<WeaponSettings> _weaponSettings = new();

    private State? _state;

    /// <summary>Every weapon's settings, as the designer listed them.</summary>
    public IReadOnlyList<WeaponSettings> WeaponSettingsList => _weaponSettings;

    /// <summary>The saved choice, loading it first if needed.</summary>
    public State CurrentState
    {
        get
        {
            EnsureState();
            return _state!;
        }
    }

    /// <summary>The settings of the selected kind, or null when no settings name that kind.</summary>
    public WeaponSettings? CurrentSettings
    {
        get
        {
            EnsureState();
            var selected = _state!.SelectedWeapon;
            foreach (var settings in _weaponSettings)
            {
                if (settings.WeaponType == selected)
                {
                    return settings;
                }
            }

            return null;
        }
    }

    /// <summary>The settings of every available kind, in the designer's order.</summary>
    public List<WeaponSettings> AvailableSettings
    {
        get
        {
            EnsureState();
            var available = _state!.AvailableWeapons;
            var result = new List<WeaponSettings>(_weaponSettings.Count);
            foreach (var settings in _weaponSettings)
            {
                if (available.Contains(settings.WeaponType))
                {
                    result.Add(settings);
                }
            }

            return result;
        }
    }

    /// <summary>Reads the saved choice; on the first start (or after a damaged file) the pistol alone, saved at once.</summary>
    public void LoadState()
    {
        _state = Saves.Load<State>(FILE_STORAGE_NAME);
        if (_state is null)
        {
            _state = State.CreateDefault();
            SaveState();
        }
    }

    public void SaveState()
    {
        if (_state is not null)
        {
            Saves.Save(FILE_STORAGE_NAME, _state, false);
        }
    }

    /// <summary>Lets a test or a tool set the list a scene would give.</summary>
    internal void SetWeaponSettings(IEnumerable<WeaponSettings> settings) => _weaponSettings = settings.ToList();

    protected override void OnBecameActive()
    {
        LoadState();
        GameEvents.OnWeaponChanged += HandleWeaponChanged;
    }

    protected override void OnBecameInactive() => GameEvents.OnWeaponChanged -= HandleWeaponChanged;

    private void HandleWeaponChanged(WeaponSettings settings)
    {
        EnsureState();
        _state!.SelectedWeapon = settings.WeaponType;
        SaveState();
    }

    private void EnsureState()
    {
        if (_state is null)
        {
            LoadState();
        }
    }
}
