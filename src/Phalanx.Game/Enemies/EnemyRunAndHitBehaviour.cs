using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Enemies;

/// <summary>
/// A melee enemy's chase and hit: runs at the squad (destination refreshed every fifth frame) and, when a
/// soldier is in reach, stops, plays the hit, faces the target until the blow lands, strikes with its melee
/// weapon and waits a moment before moving on.
/// </summary>
public class EnemyRunAndHitBehaviour : Component, IContentValidation
{
    public const int CHASE_REFRESH_FRAMES = 5;

    // Cosine of half a degree: closer than this the enemy already faces its target and nothing is written.
    private const float FACING_DOT = 0.99996f;

    // Frame times summed as floats fall a hair short of an exact wait.
    private const float WAIT_TOLERANCE = 1e-4f;

    [Tunable]
    [Range(0, 10)]
    private float _delayAfterHit = 0.2f;

    [Tunable]
    private string _attackTriggerName = string.Empty;

    [Tunable]
    private Attacking? _attacking = null;

    [Tunable]
    private AnimationEventReciver? _reciver = null;

    [Tunable]
    private Animator? _animator = null;

    // The blow's moment when no animation event marks it; without this a model lacking a receiver would wind
    // up for ever and never hit.
    [Tunable]
    [Range(0, 10)]
    private float _hitDelayWithoutEvent = 0.35f;

    private bool _isInitialized;
    private bool _isReady;
    private PlayerController? _playerController = null;
    private EnemyMoving? _movingEnemy = null;
    private WeaponMelee? _weapon = null;
    private bool _isHitEventFired;

    // Turns are written after the frame's updates, so the enemies' target searches in the update pass all see
    // one unchanged scene and the physics syncs once per frame, not once per turning enemy.
    private bool _faceTarget;

    // The hit runs as a small state machine stepped by the update, so a swing costs no allocation.
    private HitPhase _phase;
    private IDamageTarget? _hitTarget = null;
    private float _phaseTime;
    private int _phaseFrame = -1;
    private readonly Action<IDamageTarget> _onReady;
    private readonly Action _onHitEvent;

    public EnemyRunAndHitBehaviour()
    {
        _onReady = Attacking_OnReady;
        _onHitEvent = () => _isHitEventFired = true;

        // The late update only makes the turn asked for in the update pass; the world skips it until then.
        WantsLateUpdate = false;
    }

    private enum HitPhase
    {
        None,
        WindUp,
        AfterHit,
    }

    public bool IsReady => _isReady;

    public bool IsHitting => _phase != HitPhase.None;

    public WeaponMelee? Weapon => _weapon;

    public AnimationEventReciver? Reciver
    {
        get => _reciver;
        set => _reciver = value;
    }

    public float HitDelayWithoutEvent => _hitDelayWithoutEvent;

    public float DelayAfterHit => _delayAfterHit;

    public void Initialize(PlayerController? playerController, StatsController? statsController)
    {
        _playerController = playerController;
        _movingEnemy = GetComponent<EnemyMoving>();
        _weapon = GetComponentInChildren<WeaponMelee>(true);
        _weapon?.Initialize(null, statsController);
        _isInitialized = true;
        _isReady = true;
        if (_attacking is not null)
        {
            _attacking.OnReady -= _onReady;
            _attacking.OnReady += _onReady;
        }
    }

    public void Validate(ContentValidation validation)
    {
        validation.Require(_attackTriggerName.Length > 0, "attackTriggerName", "name the animation trigger of the hit");
    }

    protected override void OnUpdate()
    {
        if (_phase != HitPhase.None && _phaseFrame != Time.FrameCount)
        {
            StepHit();
        }

        if (!_isInitialized || _movingEnemy is null || !_movingEnemy.IsTriggered || !_playerController.Exists())
        {
            return;
        }

        // Each enemy refreshes on its own fifth frame, so a crowd spreads its path searches over the frames.
        if ((Time.FrameCount + SceneObject.Id) % CHASE_REFRESH_FRAMES == 0)
        {
            _movingEnemy.MoveToPosition(_playerController!.Transform.Position);
        }
    }

    protected override void OnLateUpdate()
    {
        if (_faceTarget)
        {
            _faceTarget = false;
            WantsLateUpdate = false;
            if (_phase == HitPhase.WindUp && _hitTarget.IsPresent())
            {
                Face(_hitTarget!);
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (_attacking is not null)
        {
            _attacking.OnReady -= _onReady;
        }

        if (_reciver is not null)
        {
            _reciver.OnEventFired -= _onHitEvent;
        }
    }

    private void Attacking_OnReady(IDamageTarget target)
    {
        if (!_isReady || _phase != HitPhase.None)
        {
            return;
        }

        _isHitEventFired = false;
        _isReady = false;
        _movingEnemy?.SetMovementAllow(false);
        if (_animator is not null && _attackTriggerName.Length > 0)
        {
            _animator.SetTrigger(_attackTriggerName);
        }

        if (_reciver is not null)
        {
            _reciver.OnEventFired -= _onHitEvent;
            _reciver.OnEventFired += _onHitEvent;
        }

        _hitTarget = target;
        _phase = HitPhase.WindUp;
        _phaseTime = 0f;
        _phaseFrame = Time.FrameCount;
        StepWindUp();
    }

    private void StepHit()
    {
        _phaseTime += Time.DeltaTime;
        if (_phase == HitPhase.WindUp)
        {
            StepWindUp();
        }
        else if (_phaseTime >= _delayAfterHit - WAIT_TOLERANCE)
        {
            Finish();
        }
    }

    private void StepWindUp()
    {
        var target = _hitTarget;
        if (!BlowLanded())
        {
            if (!target.IsPresent())
            {
                Finish();
                return;
            }

            if (target!.RemainHp > 0f)
            {
                _faceTarget = true;
                WantsLateUpdate = true;
                return;
            }
        }

        if (target.IsPresent() && _movingEnemy is not null && _movingEnemy.RemainHp > 0f && target!.RemainHp > 0f)
        {
            _weapon?.Shoot(target);
            _phase = HitPhase.AfterHit;
            _phaseTime = 0f;
            _phaseFrame = Time.FrameCount;
            if (_delayAfterHit <= 0f)
            {
                Finish();
            }

            return;
        }

        Finish();
    }

    private bool BlowLanded() =>
        _isHitEventFired || (_reciver is null && _phaseTime >= _hitDelayWithoutEvent - WAIT_TOLERANCE);

    private void Face(IDamageTarget target)
    {
        var direction = Aim.Horizontal(Transform.Position, target.Transform.Position);
        if (direction == System.Numerics.Vector3.Zero)
        {
            return;
        }

        var forward = Transform.Forward;
        if ((forward.X * direction.X) + (forward.Z * direction.Z) < FACING_DOT)
        {
            Transform.Rotation = MathUtil.YawTowards(direction);
        }
    }

    private void Finish()
    {
        if (_movingEnemy is not null && _movingEnemy.RemainHp > 0f)
        {
            _movingEnemy.SetMovementAllow(true);
        }

        _isReady = true;
        _phase = HitPhase.None;
        _hitTarget = null;
    }
}
