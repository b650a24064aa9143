using System.Numerics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Enemies;

/// <summary>An enemy that moves: the movement interface and knock-back.</summary>
public abstract class EnemyMoving : EnemyBase, IMoving
{
    private Vector3 _offset;

    public event Action<Vector3>? OnOffsetChanged;

    public event Action<bool>? OnMovementAvailabilityChanged;

    /// <summary>The desired velocity last reported; animations follow it through <see cref="OnOffsetChanged"/>.</summary>
    public Vector3 MoveOffset
    {
        get => _offset;
        protected set
        {
            _offset = value;
            OnOffsetChanged?.Invoke(value);
        }
    }

    public abstract float Speed { get; set; }

    public virtual void SetMovementAllow(bool isAllow) => OnMovementAvailabilityChanged?.Invoke(isAllow);

    public abstract void Move(Vector3 offset, float duration);

    public abstract void Move(Vector3 offset);

    public abstract void MoveToPosition(Vector3 position);

    public abstract void StopMovement();

    /// <summary>Knock-back: pushed along the hit's direction by its push distance at once.</summary>
    protected override void ProccessNotFatalDamage(DamageInfo info) => Move(info.Direction * info.PushDistance);
}
