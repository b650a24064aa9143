using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Squad.Presentation;

/// <summary>
/// Turns a character's upper body (or a turret's aiming part) toward the nearest target with a pure yaw, and
/// back to the body's heading when there is none. Stops at its owner's death.
/// </summary>
public class RotatorToTarget : Component
{
    [Tunable]
    private Targeting? _targeting = null;

    [Tunable]
    private Transform? _turnedPart = null;

    [Tunable]
    [Range(0, 10)]
    private float _turnDuration = 0.1f;

    private IDamageTarget? _selfTarget;
    private Vector3 _targetRotation;
    private float _refAngleVelocity;
    private bool _isActive = true;
    private Action<IDamageTarget>? _deathHandler;

    public bool IsActive => _isActive;

    /// <summary>Euler angles (degrees) of the rotation the part turns toward.</summary>
    public Vector3 TargetRotation => _targetRotation;

    internal void Configure(Targeting? targeting, Transform? turnedPart, float turnDuration = 0.1f)
    {
        _targeting = targeting;
        _turnedPart = turnedPart;
        _turnDuration = turnDuration;
    }

    protected override void OnBecameActive()
    {
        _selfTarget = SceneObject.GetComponent<IDamageTarget>() ?? GetComponentInParent<IDamageTarget>();
        if (_selfTarget is not null)
        {
            _selfTarget.OnDeath += _deathHandler ??= HandleDeath;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_selfTarget is not null && _deathHandler is not null)
        {
            _selfTarget.OnDeath -= _deathHandler;
        }
    }

    protected override void OnUpdate()
    {
        if (!_isActive || _turnedPart is null)
        {
            return;
        }

        var target = _targeting?.GetTarget();
        if (target is not null && target.Transform.Exists())
        {
            var to = target.Transform.Position - _turnedPart.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                _targetRotation = MathUtil.ToEulerDegrees(MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY)) with { Y = YawOf(to) };
            }
        }
        else
        {
            var parent = _turnedPart.Parent;
            _targetRotation = parent is null ? Vector3.Zero : MathUtil.ToEulerDegrees(parent.Rotation) with { Y = YawOf(parent.Forward) };
        }

        var currentYaw = YawOf(_turnedPart.Forward);
        var yaw = SmoothDamping.DampAngle(currentYaw, _targetRotation.Y, ref _refAngleVelocity, _turnDuration, Time.DeltaTime);
        _turnedPart.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, yaw, 0f));
    }

    // Heading about the vertical axis, 0 along +z, growing toward +x.
    private static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

    private void HandleDeath(IDamageTarget target) => _isActive = false;
}
