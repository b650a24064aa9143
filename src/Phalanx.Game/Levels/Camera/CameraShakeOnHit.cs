using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Levels.Camera;

/// <summary>Asks for a small camera shake whenever its owner (the damage target above it, a boss) takes a hit.</summary>
public sealed class CameraShakeOnHit : Component
{
    [Tunable]
    [Range(0, 10)]
    private float _strength = 0.08f;

    private IDamageTarget? _target;
    private readonly Action<IDamageTarget> _onHit;

    public CameraShakeOnHit() => _onHit = _ => CameraShake.Request(_strength);

    protected override void OnBecameActive()
    {
        _target = GetComponentInParent<IDamageTarget>();
        if (_target is not null)
        {
            _target.OnRecieveDamage += _onHit;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_target is not null)
        {
            _target.OnRecieveDamage -= _onHit;
            _target = null;
        }
    }
}
