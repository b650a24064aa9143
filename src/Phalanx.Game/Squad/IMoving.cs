using System.Numerics;

namespace Phalanx.Game.Squad;

/// <summary>The movement of a soldier or an enemy, as animation and slowing effects see it.</summary>
public interface IMoving
{
    /// <summary>The input offset the character is steered with.</summary>
    event Action<Vector3>? OnOffsetChanged;

    event Action<bool>? OnMovementAvailabilityChanged;

    /// <summary>Movement speed in units per second.</summary>
    float Speed { get; set; }

    /// <summary>A direct displacement.</summary>
    void Move(Vector3 offset);

    /// <summary>A displacement spread over <paramref name="duration"/> seconds.</summary>
    void Move(Vector3 offset, float duration);

    void MoveToPosition(Vector3 position);

    void StopMovement();
}
