/*
 * Holds the state that a boss's scheduler reads and the life cycle its behaviours share. EnemyBoss
 * calls Initialize when its appearance ends, then activates behaviours whose IsReady is true;
 * subclasses work in overrides of Activate and turn readiness on and off through Ready and
 * SetCooldown. Deinitialize undoes the health subscription and runs on the boss's death, on
 * teardown and when the component is destroyed.
 */
using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>The common part of boss behaviours: priority, readiness, the boss, the squad and a cooldown.</summary>
public abstract class BossBaseBehaviour : Component, IBossBehaviour
{
    [Tunable]
    private int _priority;

    private PlayerController? _playerController;
    private StatsController? _statsController;
    private Animator? _animator;
    private EnemyBoss? _boss;
    private bool _isReady;
    private bool _isInitialized;
    private bool _isActive;
    private Action<float, float>? _hpHandler;
    private Routine? _cooldown;

    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public bool IsReady => _isReady;

    public bool IsActive => _isActive;

    public bool IsInitialized => _isInitialized;

    protected PlayerController? PlayerController => _playerController;

    protected StatsController? StatsController => _statsController;

    protected Animator? Animator => _animator;

    protected EnemyBoss? Boss => _boss;

    protected bool Ready
    {
        get => _isReady;
        set => _isReady = value;
    }

    public virtual void Activate() => _isActive = true;

    public virtual void Diactivate() => _isActive = false;

    /// <summary>
    /// A repeated call returns before it can subscribe twice, but an override's own lines after
    /// base.Initialize still run.
    /// </summary>
    public virtual void Initialize(PlayerController? playerController, StatsController? statsController)
    {
        if (_isInitialized)
        {
            return;
        }

        _playerController = playerController;
        _statsController = statsController;
        _boss = GetComponent<EnemyBoss>();
        _animator = GetComponentInChildren<Animator>(true);
        _isInitialized = true;
        if (_boss is not null)
        {
            _boss.OnRemainHpChanged += _hpHandler ??= OnRemainHpChanged;
        }
    }

    /// <summary>
    /// The flag turns a second call into a no-op, which matters because EnemyBoss calls this on
    /// death and OnDestroyed calls it again. The handler is removed only while the boss still
    /// exists.
    /// </summary>
    public void Deinitialize()
    {
        if (!_isInitialized)
        {
            return;
        }

        if (_boss.Exists() && _hpHandler is not null)
        {
            _boss!.OnRemainHpChanged -= _hpHandler;
        }

        DeinitializeInternal();
        _isInitialized = false;
    }

    protected virtual void DeinitializeInternal()
    {
    }

    protected override void OnDestroyed() => Deinitialize();

    protected virtual void OnRemainHpChanged(float current, float start)
    {
    }

    /// <summary>Ready again <paramref name="cooldown"/> seconds from now.</summary>
    protected virtual void SetCooldown(float cooldown)
    {
        // Drops a cooldown still pending, so an earlier one cannot restore readiness too soon.
        // Readiness is not cleared here: callers set Ready to false themselves.
        StopRoutine(_cooldown);
        _cooldown = StartRoutine(Cooldown(cooldown));
    }

    private IEnumerator Cooldown(float cooldown)
    {
        yield return Wait.Seconds(cooldown);
        _isReady = true;
        _cooldown = null;
    }
}
