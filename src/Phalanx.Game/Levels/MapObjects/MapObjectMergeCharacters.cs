/*
 * Lets the squad take a pick-up once: the base class announces the touch, Apply sets the flag and
 * destroys the object, and the set flag silences later touches.
 */
using Phalanx.Engine;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>A pick-up that only vanishes when the squad takes it.</summary>
public class MapObjectMergeCharacters : MapObjectBase
{
    private bool _isTaken;

    public bool IsTaken => _isTaken;

    protected override bool AcceptsTrigger => !_isTaken;

    public override void Apply(PlayerController controller)
    {
        if (_isTaken)
        {
            return;
        }

        _isTaken = true;
        World.Destroy(SceneObject);
    }
}
