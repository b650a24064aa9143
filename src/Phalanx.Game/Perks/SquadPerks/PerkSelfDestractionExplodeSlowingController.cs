using Phalanx.Engine;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>A dying soldier's blast slows the enemies around it; a repeated slow restarts from the normal speed.</summary>
public sealed class PerkSelfDestractionExplodeSlowingController : PerkSelfDestractionExplodeController
{
    private readonly List<SpeedReducer> _reducers = new();

    protected override void ApplyActionInternal(PlayerCharacter playerCharacter, IDamageTarget target)
    {
        if (ExplodeSettings is not PerkSelfDestractionSlowingSettings slowing)
        {
            return;
        }

        // Every slow still on the target ends first (two blasts in one frame leave one ended but not yet
        // removed), so the new slow starts from the normal speed and the old one cannot restore a slowed one.
        if (target is Component component)
        {
            _reducers.Clear();
            component.SceneObject.GetComponents(_reducers);
            foreach (var reducer in _reducers)
            {
                reducer.Deinitialize();
            }

            _reducers.Clear();
        }
        else
        {
            target.GetComponent<SpeedReducer>()?.Deinitialize();
        }

        target.AddComponent<SpeedReducer>().Initialize(slowing);
    }
}
