using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;

namespace Phalanx.Game.Perks;

/// <summary>
/// The perk half of the stand-alone scene content/scenes/PerksTest: placed after the squad showcase, it gives
/// the showcase's squad a game controller and picks the listed perks at once, so their objects and weapons
/// can be looked at without playing a level.
/// </summary>
public sealed class PerkShowcase : Component
{
    [Tunable]
    private List<PerkSettings> _perks = new();

    protected override void OnCreated()
    {
        World.CreateObject("GameController").AddComponent<GameController>();
        var perks = World.CreateObject("Perks").AddComponent<PlayerPerksController>();
        foreach (var perk in _perks)
        {
            perks.Activate(perk);
        }
    }
}
