/*
 * Stands in for a moving character without changing any position: both Move overloads pass their
 * offset straight to OnOffsetChanged, so a test can drive listeners by hand.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Stats;

/// <summary>A character that only keeps its speed.</summary>
public sealed class FakeMover : Component, IMoving
{
    public event Action<Vector3>? OnOffsetChanged;

    public event Action<bool>? OnMovementAvailabilityChanged;

    public float Speed { get; set; }

    public void Move(Vector3 offset) => OnOffsetChanged?.Invoke(offset);

    /// <summary>
    /// The duration is ignored; the offset is reported once, at once.
    /// </summary>
    public void Move(Vector3 offset, float duration) => OnOffsetChanged?.Invoke(offset);

    public void MoveToPosition(Vector3 position)
    {
    }

    /// <summary>
    /// Reports movement as unavailable; nothing here reports it as available again.
    /// </summary>
    public void StopMovement() => OnMovementAvailabilityChanged?.Invoke(false);
}
