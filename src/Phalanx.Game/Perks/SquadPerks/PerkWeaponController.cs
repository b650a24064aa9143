using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>
/// Hands the perk's weapon to the first pistol soldier of the squad (highest tier first) and keeps it in the
/// squad: when the holder dies or is merged away the next pistol soldier takes it. When the perk is picked and
/// nobody carries a pistol, one tier-1 soldier is added, as long as the formation has a slot for it.
/// </summary>
public class PerkWeaponController : PerkBaseController
{
    private PlayerCharacter? _currentCharacter;
    private PerkWeaponSettings? _perkWeaponSettings;
    private PlayerController? _playerController;
    private Action<IDamageTarget>? _deathHandler;
    private Action<PlayerCharacter>? _addedHandler;
    private bool _isSubscribed;

    /// <summary>The soldier holding the perk weapon, if any.</summary>
    public PlayerCharacter? CurrentCharacter => _currentCharacter.Exists() ? _currentCharacter : null;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _perkWeaponSettings = perkSettings as PerkWeaponSettings
            ?? throw new ArgumentException($"The weapon perk needs weapon perk settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        Check(true);
    }

    public override void Reload()
    {
        _playerController = FindPlayerController();
        Check(false);
    }

    protected override void OnBecameActive()
    {
        if (!_isSubscribed)
        {
            _isSubscribed = true;
            GameEvents.OnPlayerCharacterAdded += _addedHandler ??= OnPlayerCharacterAdded;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_isSubscribed)
        {
            _isSubscribed = false;
            GameEvents.OnPlayerCharacterAdded -= _addedHandler;
        }
    }

    protected override void OnDestroyed()
    {
        OnBecameInactive();
        Forget();
    }

    private void OnPlayerCharacterAdded(PlayerCharacter character) => Check(false);

    private void Check(bool force)
    {
        if (_perkWeaponSettings?.WeaponSettings is not { } weapon)
        {
            return;
        }

        if (_currentCharacter.Exists() && _currentCharacter.IsAlive)
        {
            return;
        }

        if (GameController.Instance is null)
        {
            return;
        }

        _playerController ??= FindPlayerController();
        if (!_playerController.Exists())
        {
            return;
        }

        foreach (var character in _playerController.Characters)
        {
            if (character.Exists() && character.IsAlive && character.Weapon is WeaponPistol)
            {
                character.SetWeapon(weapon);
                _currentCharacter = character;
                character.OnDeath += _deathHandler ??= OnHolderDeath;
                return;
            }
        }

        // A soldier added past the formation's designed slots would stand on an emergency ring.
        if (force && _playerController.Characters.Count < _playerController.Capacity)
        {
            _playerController.AddCharacters(1, 1, Vector3.Zero, false);
        }
    }

    private void OnHolderDeath(IDamageTarget target)
    {
        Forget();
        Check(false);
    }

    private void Forget()
    {
        if (_currentCharacter is not null && _deathHandler is not null)
        {
            _currentCharacter.OnDeath -= _deathHandler;
        }

        _currentCharacter = null;
    }
}
