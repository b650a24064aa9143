using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Squad.Controller;

/// <summary>
/// A practice target for the squad showcase: soldiers aim at it and shoot; it takes the hits but never falls
/// (its health stops at 1), so the squad keeps firing.
/// </summary>
public class ShowcaseTarget : Component, IDamageTarget
{
    [Tunable]
    private Collider? _targetCollider = null;

    [Tunable]
    [Range(1, 1_000_000)]
    private float _hp = 1000f;

    private float _remainHp = -1f;

    public event Action<IDamageTarget>? OnDeath
    {
        add { }
        remove { }
    }

    public event Action<IDamageTarget>? OnRecieveDamage;

    public Collider? TargetCollider => _targetCollider;

    Transform IDamageTarget.Transform => Transform;

    public float BaseHp => _hp;

    public float RemainHp => _remainHp < 0f ? _hp : _remainHp;

    public bool IsImmortal { get; set; }

    public int Hits { get; private set; }

    public void ApplyDamage(DamageInfo damageInfo)
    {
        Hits++;
        _remainHp = MathF.Max(1f, RemainHp - damageInfo.Damage);
        OnRecieveDamage?.Invoke(this);
    }

    T? IDamageTarget.GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    T IDamageTarget.AddComponent<T>() => SceneObject.AddComponent<T>();
}
