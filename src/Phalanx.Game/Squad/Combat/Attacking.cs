using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// Says when its owner may attack again: every frame while ready it asks the targeting for the nearest target
/// and raises <see cref="OnReady"/>; <see cref="Attack"/> starts a cooldown of <see cref="Cooldown"/> ÷ attack
/// speed seconds of game clock, the speed read when the cooldown starts.
/// </summary>
public class Attacking : Component
{
    // Frame times summed as floats fall a hair short of the exact cooldown; this keeps 30 frames of 1/60 s at 0.5 s.
    private const float COOLDOWN_TOLERANCE = 1e-4f;

    [Tunable]
    private Targeting? _targeting;

    [Tunable]
    [Range(0, 100)]
    private float _cooldown = 1f;

    private bool _isReady = true;

    // The cooldown counts down here instead of in a routine, so a shot costs no allocation.
    private float _cooldownRemain;
    private int _attackFrame = -1;
    private IDamageTarget? _self;
    private IDamageTarget? _readyTarget;
    private CharacterStat? _attackSpeed;
    private bool _isDeinitialized;

    /// <summary>Raised every frame while an attack is possible, with the chosen target.</summary>
    public event Action<IDamageTarget>? OnReady;

    public float Cooldown => _cooldown;

    public bool IsReady => _isReady;

    /// <summary>The last target found while ready.</summary>
    public IDamageTarget? ReadyTarget => _readyTarget;

    /// <summary>Seconds left of the running cooldown; 0 when ready.</summary>
    public float CooldownRemain => _isReady ? 0f : MathF.Max(0f, _cooldownRemain);

    public Targeting? Targeting
    {
        get => _targeting;
        set => _targeting = value;
    }

    public void Initialize(float cooldown, CharacterStat? attackSpeed)
    {
        _cooldown = cooldown;
        _attackSpeed = attackSpeed;
    }

    public void Attack()
    {
        if (_isDeinitialized)
        {
            return;
        }

        _isReady = false;
        var speed = _attackSpeed?.Value ?? 1f;
        _cooldownRemain = speed > 0f ? _cooldown / speed : float.PositiveInfinity;
        _attackFrame = IsAttached ? World.Time.FrameCount : -1;
    }

    /// <summary>Stops the cooldown and removes the component for good.</summary>
    public void Deinitialize()
    {
        _isDeinitialized = true;
        _isReady = false;
        _readyTarget = null;
        if (IsAttached && this.Exists())
        {
            World.Destroy(this);
        }
    }

    protected override void OnBecameActive() => _self = SceneObject.GetComponentInParent<IDamageTarget>();

    protected override void OnUpdate()
    {
        if (_isDeinitialized)
        {
            return;
        }

        if (!_isReady && _attackFrame != World.Time.FrameCount)
        {
            _cooldownRemain -= Time.DeltaTime;
            if (_cooldownRemain <= COOLDOWN_TOLERANCE)
            {
                _isReady = true;
            }
        }

        if (!_isReady || _targeting is null)
        {
            return;
        }

        var target = _targeting.GetTarget();
        _readyTarget = target;
        if (target is not null && (_self is null || !_self.ExistsObject() || _self.RemainHp > 0f))
        {
            OnReady?.Invoke(target);
        }
    }
}
