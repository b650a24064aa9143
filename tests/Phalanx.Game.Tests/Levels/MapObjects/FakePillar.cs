/*
 * Keeps 100 health and takes the raw damage of each hit off it, raising OnRecieveDamage for a
 * counted hit and then OnDeath when that hit leaves no health.
 */
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Levels.MapObjects;

/// <summary>A damage target that falls once its health is gone: what a chest on a pillar listens to.</summary>
public sealed class FakePillar : Component, IDamageTarget
{
    private float _remainHp = 100f;

    public event Action<IDamageTarget>? OnDeath;

    public event Action<IDamageTarget>? OnRecieveDamage;

    public Collider? TargetCollider => null;

    public float BaseHp => 100f;

    public float RemainHp => _remainHp;

    public bool IsImmortal { get; set; }

    public void ApplyDamage(DamageInfo damageInfo)
    {
        // Hits on a pillar that has already fallen end here and raise neither event.
        if (_remainHp <= 0f)
        {
            return;
        }

        // The result is not clamped: a hit of 150 leaves RemainHp at -50.
        _remainHp -= damageInfo.Damage;
        OnRecieveDamage?.Invoke(this);
        if (_remainHp <= 0f)
        {
            OnDeath?.Invoke(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();
}
