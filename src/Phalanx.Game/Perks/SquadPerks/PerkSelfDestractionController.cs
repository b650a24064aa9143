using Phalanx.Game.Core;
using Phalanx.Game.Squad.Characters;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>Base of the perks that act on every real soldier death of the level (merges do not count).</summary>
public abstract class PerkSelfDestractionController : PerkBaseController
{
    private Action<PlayerCharacter>? _deathHandler;
    private bool _isSubscribed;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        if (!_isSubscribed)
        {
            _isSubscribed = true;
            GameEvents.OnPlayerCharacterDeath += _deathHandler ??= OnPlayerCharacterDeath;
        }
    }

    protected abstract void OnPlayerCharacterDeath(PlayerCharacter playerCharacter);

    protected override void OnDestroyed()
    {
        if (_isSubscribed)
        {
            _isSubscribed = false;
            GameEvents.OnPlayerCharacterDeath -= _deathHandler;
        }
    }
}
