using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>
/// The boss chases the squad and, when a soldier is in reach, winds up (facing it), strikes with its melee
/// weapon and pauses. Always ready: it runs whenever nothing of a higher priority is ready.
/// </summary>
public sealed class BossRunAndHitBehaviour : BossBaseBehaviour
{
    public const int CHASE_REFRESH_FRAMES = 5;

    [Tunable]
    [Range(0, 10)]
    private float _hitDuration = 0.6f;

    [Tunable]
    [Range(0, 10)]
    private float _delayAfterHit = 0.2f;

    [Tunable]
    private string _attackTriggerName = "Attack";

    [Tunable]
    private Attacking? _attacking = null;

    private State _currentState = State.None;
    private WeaponMelee? _weapon;
    private Routine? _hitRoutine;
    private Action<IDamageTarget>? _readyHandler;

    public enum State
    {
        None = 0,
        Run = 1,
        Hit = 2,
    }

    public State CurrentState => _currentState;

    public bool IsHitting => _hitRoutine is not null;

    public override void Initialize(PlayerController? playerController, StatsController? statsController)
    {
        base.Initialize(playerController, statsController);
        _weapon = GetComponentInChildren<WeaponMelee>(true);
        _weapon?.Initialize(null, statsController);
        if (_attacking is not null && _readyHandler is null)
        {
            _attacking.OnReady += _readyHandler = OnReady;
        }

        Ready = true;
    }

    public override void Activate()
    {
        _currentState = State.Run;
        base.Activate();
    }

    /// <summary>
    /// Switched off (a behaviour of a higher priority took over): a wind-up in progress is dropped and its
    /// finishing step run now, so the boss can move again instead of standing until some later hit ends.
    /// </summary>
    public override void Diactivate()
    {
        base.Diactivate();
        if (_hitRoutine is not null)
        {
            StopRoutine(_hitRoutine);
            FinishHit();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsActive || _currentState != State.Run || Boss is not { IsTriggered: true } boss || !PlayerController.Exists())
        {
            return;
        }

        if (Time.FrameCount % CHASE_REFRESH_FRAMES == 0)
        {
            boss.MoveToPosition(PlayerController!.Position);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_attacking is not null && _readyHandler is not null)
        {
            _attacking.OnReady -= _readyHandler;
        }
    }

    private void OnReady(IDamageTarget target)
    {
        if (IsActive && _currentState == State.Run && _hitRoutine is null)
        {
            _hitRoutine = StartRoutine(Hit(target));
        }
    }

    private IEnumerator Hit(IDamageTarget target)
    {
        _currentState = State.Hit;
        Boss?.SetMovementAllow(false);
        if (_attackTriggerName.Length > 0)
        {
            Animator?.SetTrigger(_attackTriggerName);
        }

        var t = 0f;
        while (target.IsPresent() && t < _hitDuration)
        {
            Boss?.FaceHorizontally(target.Transform.Position);
            t += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        if (target.IsPresent() && Boss is { RemainHp: > 0f } && target.RemainHp > 0f)
        {
            _weapon?.Shoot(target);
            yield return Wait.Seconds(_delayAfterHit);
        }

        FinishHit();
    }

    private void FinishHit()
    {
        if (Boss is { RemainHp: > 0f } boss)
        {
            boss.SetMovementAllow(true);
        }

        _currentState = State.Run;
        _hitRoutine = null;
    }
}
