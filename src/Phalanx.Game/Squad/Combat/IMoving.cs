using System.Numerics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>The movement of a character, for animation and slowing effects.</summary>
public interface IMoving
{
    /// <summary>The input offset the character is steered with.</summary>
    event Action<Vector3>? OnOffsetChanged;

    event Action<bool>? OnMovementAvailabilityChanged;

    /// <summary>Movement speed in units per second.</summary>
    float Speed { get; set; }

    /// <summary>Direct displacement.</summary>
    void Move(Vector3 offset);

    void Move(Vector3 offset, float duration);

    void MoveToPosition(Vector3 position);

    void StopMovement();
}
