using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// Sits on the object that holds a map object's trigger volume and announces the bodies that enter it.
/// Only solid colliders on the trigger layers count (the squad's by default): the collision matrix keeps
/// other layers away already, and this check keeps a scene whose matrix was not set from letting an enemy
/// take a pick-up or win the level on the teleport.
/// </summary>
public class TriggerObject : Component
{
    [Tunable]
    private string[] _triggerLayers = { CombatLayers.PLAYER };

    private int _mask;
    private bool _maskResolved;

    /// <summary>A body entered the volume; the payload is the entering collider.</summary>
    public event Action<Collider>? OnTriggered;

    public IReadOnlyList<string> TriggerLayers => _triggerLayers;

    /// <summary>Whether a collider entering the volume fires it.</summary>
    public bool Accepts(Collider other)
    {
        if (other.IsTrigger)
        {
            return false;
        }

        if (!_maskResolved)
        {
            _mask = World.Layers.Mask(_triggerLayers);
            _maskResolved = true;
        }

        return (_mask & (1 << other.SceneObject.Layer)) != 0;
    }

    internal void Configure(params string[] triggerLayers)
    {
        _triggerLayers = triggerLayers;
        _maskResolved = false;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (Accepts(other))
        {
            OnTriggered?.Invoke(other);
        }
    }
}
