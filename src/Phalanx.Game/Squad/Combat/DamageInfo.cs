using System.Numerics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// One hit on a damage target. A value type, so bullets, blasts and melee hits cost no allocation.
/// </summary>
public readonly struct DamageInfo
{
    private readonly float _damage;
    private readonly Vector3 _direction;
    private readonly float _pushDistance;
    private readonly float _pushDuration;
    private readonly bool _isCrit;

    public DamageInfo(float damage, Vector3 direction, float pushDistance, float pushDuration, bool isCrit)
    {
        _damage = damage;
        _direction = direction;
        _pushDistance = pushDistance;
        _pushDuration = pushDuration;
        _isCrit = isCrit;
    }

    /// <summary>Health to remove, every multiplier already applied.</summary>
    public float Damage => _damage;

    /// <summary>Direction of the hit; zero where the source has none.</summary>
    public Vector3 Direction => _direction;

    /// <summary>How far the target is pushed back along <see cref="Direction"/>; 0 for no push.</summary>
    public float PushDistance => _pushDistance;

    public float PushDuration => _pushDuration;

    public bool IsCrit => _isCrit;

    public override string ToString() => $"{_damage}{(_isCrit ? " crit" : string.Empty)} dir {_direction} push {_pushDistance}";
}
