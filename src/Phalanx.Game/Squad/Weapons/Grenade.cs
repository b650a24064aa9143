using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Engine.Routines;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// A thrown grenade: slides from the hand to the ground point in the fly duration while its "Idle" clip plays
/// the throw arc (the clip's first third), then opens its damage sphere for two seconds. Everything with a
/// damage target that is inside or comes in meanwhile is hurt once per collider.
/// </summary>
public class Grenade : Component
{
    private const string ARC_STATE = "Idle";
    private const float ARC_END = 0.32f;
    private const float LINGER = 2f;

    [Tunable]
    private Animator? _animator = null;

    [Tunable]
    private SphereCollider? _damageCollider = null;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 100f;

    // Designer addition: a blast shown on landing (inactive until then); may be missing.
    [Tunable]
    private SceneObject? _explodeFx = null;

    private Vector3 _startPosition;
    private Vector3 _targetPosition;
    private float _duration;
    private bool _isActive;
    private bool _isLanded;

    // One flight body and one routine record, run again for every throw of this grenade.
    private readonly GrenadeFlight _flight;
    private Routine? _flightRoutine;

    public Grenade() => _flight = new GrenadeFlight(this, LINGER);

    public float Damage => _damage;

    public bool IsActive => _isActive;

    public bool IsLanded => _isLanded;

    public Vector3 StartPosition => _startPosition;

    /// <summary>The landing point (on the ground).</summary>
    public Vector3 TargetPosition => _targetPosition;

    public SphereCollider? DamageCollider
    {
        get => _damageCollider;
        set => _damageCollider = value;
    }

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    public void Shoot(float duration, Vector3 target, float damage, float damageRadius)
    {
        _damage = damage;
        if (_damageCollider is not null)
        {
            _damageCollider.Radius = damageRadius;
        }

        Shoot(duration, target);
    }

    /// <summary>Throws with the grenade's own damage and sphere radius.</summary>
    public void Shoot(float duration, Vector3 target)
    {
        _startPosition = Transform.Position;
        _targetPosition = new Vector3(target.X, 0f, target.Z);
        _duration = duration;
        _isActive = true;
        if (_damageCollider is not null)
        {
            _damageCollider.Enabled = false;
        }

        _flightRoutine = RestartRoutine(_flightRoutine, _flight.Begin());
    }

    internal float FlightDuration => _duration;

    // Built ahead by the pool: the flight's routine record is made now, not at the first throw.
    protected override void OnWarm() => _flightRoutine ??= World.Routines.Reserve(this);

    // A grenade taken again from the pool starts shut, unlanded and without its blast.
    protected override void OnBecameActive()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        _isLanded = false;
        if (_damageCollider is not null)
        {
            _damageCollider.Enabled = false;
        }

        if (_explodeFx.Exists())
        {
            _explodeFx.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        // The sphere stays shut until the grenade lands.
        if (_damageCollider is not null && !_isLanded)
        {
            _damageCollider.Enabled = false;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!_isLanded || _damageCollider is null || !_damageCollider.Enabled)
        {
            return;
        }

        var target = other.FindDamageTarget();
        target?.ApplyDamage(new DamageInfo(_damage, Vector3.Zero, 0f, 0f, false));
    }

    /// <summary>One frame of the flight, <paramref name="t"/> seconds after the throw.</summary>
    internal void Fly(float t)
    {
        var k = Math.Clamp(t / _duration, 0f, 1f);
        Transform.Position = _startPosition + ((_targetPosition - _startPosition) * k);
        _animator?.Play(ARC_STATE, MathUtil.Lerp(0f, ARC_END, t / _duration));
    }

    /// <summary>On the ground: the damage sphere opens and the blast shows.</summary>
    internal void Land()
    {
        _animator?.Play(ARC_STATE, 1f);
        Transform.Position = _targetPosition;
        _isLanded = true;
        if (_damageCollider is not null)
        {
            _damageCollider.Enabled = true;
        }

        if (_explodeFx.Exists())
        {
            _explodeFx!.SetActive(true);
        }
    }

    // Back to the pool it came from (the grenade perk throws one every few seconds); destroyed otherwise.
    internal void ReturnToPool() => World.Pool.Release(SceneObject);
}
