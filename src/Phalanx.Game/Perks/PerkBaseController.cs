using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Perks;

/// <summary>
/// Base of every perk effect: created from the perk's controller template when the player picks the perk,
/// initialised with its settings, reloaded at every sub-level start.
/// </summary>
public abstract class PerkBaseController : Component
{
    private PerkSettings? _baseSettings;

    public PerkSettings? BaseSettings => _baseSettings;

    public virtual void Initialize(PerkSettings perkSettings) => _baseSettings = perkSettings;

    /// <summary>Called at every sub-level start; nothing by default.</summary>
    public virtual void Reload()
    {
    }

    /// <summary>The squad of the level being played, through its game controller.</summary>
    protected static PlayerController? FindPlayerController() => GameController.Instance?.PlayerController;
}
