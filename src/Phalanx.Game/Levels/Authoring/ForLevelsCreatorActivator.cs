using Phalanx.Engine;
using Phalanx.Game.Core;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>Authoring scenes run with the upgrade state loaded: starts the upgrades when it becomes active.</summary>
public sealed class ForLevelsCreatorActivator : Component
{
    protected override void OnBecameActive()
    {
        var upgrades = World.FindService<IUpgradesInitializer>();
        upgrades?.Initialize();
    }
}
