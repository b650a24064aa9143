/*
 * Turns an enemy's state into animator parameters. While active it listens to the EnemyMoving on
 * its own object, whose events set the can-move flag and trigger the flinch, while the late update
 * sets the running flag once that enemy is triggered. Death and Attack are there for callers to
 * invoke. A missing animator turns the animation calls into no-ops.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Enemies.Presentation;

/// <summary>Drives an enemy model's animator from the enemy's movement and death.</summary>
public class EnemyAnimationsController : Component
{
    public const string IS_CAN_MOVE = "IsCanMove";
    public const string IS_ALIVE = "IsAlive";
    public const string IS_RUNNING = "IsRunning";
    public const string ATTACK = "Attack";
    public const string DIE = "Die";

    /// <summary>The flinch of the enemy controller's reaction layer, played on hits that leave it alive.</summary>
    public const string HIT = "Hit";
    public const float RUNNING_DISTANCE = 0.01f;

    [Tunable]
    private Animator? _animator = null;

    private EnemyMoving? _enemy = null;
    private Vector3 _lastPosition;
    /// <summary>
    /// Both handlers are kept in fields so that unsubscribing passes the very delegate that was
    /// subscribed.
    /// </summary>
    private readonly Action<bool> _onMovementAvailability;
    private readonly Action<Squad.Combat.IDamageTarget> _onHit;

    public EnemyAnimationsController()
    {
        _onMovementAvailability = v => _animator?.SetBool(IS_CAN_MOVE, v);
        _onHit = _ =>
        {
            // A controller without the flinch parameter is left alone instead of being sent an
            // unknown trigger.
            if (_animator is not null && _animator.HasParameter(HIT))
            {
                _animator.SetTrigger(HIT);
            }
        };
    }

    public Animator? Animator => _animator;

    public void Death()
    {
        if (_animator is null)
        {
            return;
        }

        _animator.SetBool(IS_ALIVE, false);
        // A trigger stays set until a transition consumes it, so a pending attack is cleared
        // before the death trigger goes out.
        _animator.ResetTrigger(ATTACK);
        _animator.SetTrigger(DIE);
    }

    public void Attack()
    {
        _enemy?.StopMovement();
        _animator?.SetTrigger(ATTACK);
    }

    public void CheckMovement(bool newValue) => _animator?.SetBool(IS_RUNNING, newValue);

    protected override void OnBecameActive()
    {
        _enemy = GetComponent<EnemyMoving>();
        _lastPosition = Transform.Position;
        _animator?.SetBool(IS_CAN_MOVE, true);
        if (_enemy is not null)
        {
            // Removing before adding keeps one subscription per handler even if activation runs
            // twice; removing an absent handler does nothing.
            _enemy.OnMovementAvailabilityChanged -= _onMovementAvailability;
            _enemy.OnMovementAvailabilityChanged += _onMovementAvailability;
            _enemy.OnRecieveDamage -= _onHit;
            _enemy.OnRecieveDamage += _onHit;
        }

        _animator?.SetBool(IS_ALIVE, true);
    }

    protected override void OnBecameInactive()
    {
        if (_enemy is not null)
        {
            _enemy.OnMovementAvailabilityChanged -= _onMovementAvailability;
            _enemy.OnRecieveDamage -= _onHit;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_enemy is not null && _enemy.IsTriggered)
        {
            CheckMovement(Vector3.Distance(Transform.Position, _lastPosition) > RUNNING_DISTANCE);
        }
    }
}
