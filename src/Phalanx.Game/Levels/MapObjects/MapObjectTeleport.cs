using Phalanx.Game.Core;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>The pad at the end of a level: the squad reaching it wins the level, once.</summary>
public class MapObjectTeleport : MapObjectBase
{
    private bool _isActivated;

    public bool IsActivated => _isActivated;

    public override void Apply(PlayerController controller)
    {
        if (_isActivated)
        {
            return;
        }

        // Set before raising: a handler that makes another soldier touch the pad cannot win twice.
        _isActivated = true;
        GameEvents.RaiseLeveleForceComplete(true);
    }
}
