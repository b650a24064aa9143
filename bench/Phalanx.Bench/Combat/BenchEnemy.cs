/*
 * Takes damage like an enemy and raises the matching event, counting each hit on the way, so a
 * fight has targets whose hits can be checked afterwards.
 */
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Bench.Combat;

/// <summary>Stand-in for an enemy: a damage target that never dies, so the fight reaches a steady state.</summary>
public sealed class BenchEnemy : Component, IDamageTarget
{
    public event Action<IDamageTarget>? OnDeath;

    public event Action<IDamageTarget>? OnRecieveDamage;

    public Collider? TargetCollider { get; set; }

    public float BaseHp => 1e9f;

    /// <summary>
    /// Near 1e9 neighbouring floats are 64 apart, so a hit of 10 rounds away and this stays at 1e9.
    /// </summary>
    public float RemainHp { get; private set; } = 1e9f;

    public bool IsImmortal { get; set; }

    public long HitsTaken { get; private set; }

    public void ApplyDamage(DamageInfo damageInfo)
    {
        HitsTaken++;
        RemainHp -= damageInfo.Damage;
        if (RemainHp <= 0f)
        {
            OnDeath?.Invoke(this);
        }
        else
        {
            OnRecieveDamage?.Invoke(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();
}
