/*
 * Stands in for a real combat target: ApplyDamage lowers the health, logs the hit and raises
 * OnDeath or OnRecieveDamage, never both for one hit. Tests assert on Hits, Deaths and
 * TotalDamage. They may also set RemainHp directly, which changes health without an event, a count
 * or the removal of colliders.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.Tests.Squad.Combat;

/// <summary>A damage target that keeps the contract (death once, dead stays dead) and records every hit.</summary>
public sealed class FakeTarget : Component, IDamageTarget
{
    private float _remainHp = 100f;

    public event Action<IDamageTarget>? OnDeath;

    public event Action<IDamageTarget>? OnRecieveDamage;

    public List<DamageInfo> Hits { get; } = new();

    public int Deaths { get; private set; }

    public Collider? TargetCollider { get; set; }

    public float BaseHp { get; set; } = 100f;

    public float RemainHp
    {
        get => _remainHp;
        set => _remainHp = value;
    }

    public bool IsImmortal { get; set; }

    /// <summary>Like enemies: a dead target loses its colliders.</summary>
    public bool DestroyCollidersOnDeath { get; set; } = true;

    public float TotalDamage => Hits.Sum(h => h.Damage);

    /// <summary>Off for allocation checks: the hit list itself grows.</summary>
    public bool RecordHits { get; set; } = true;

    public void ApplyDamage(DamageInfo damageInfo)
    {
        // Hits on a dead target are dropped before they are recorded, so Hits holds only those
        // that landed while it lived.
        if (_remainHp <= 0f)
        {
            return;
        }

        if (RecordHits)
        {
            Hits.Add(damageInfo);
        }
        _remainHp -= damageInfo.Damage;
        if (_remainHp <= 0f)
        {
            // Reaching exactly 0 kills: 10 health less 10 damage counts one death.
            Deaths++;
            if (DestroyCollidersOnDeath)
            {
                foreach (var collider in SceneObject.GetComponents<Collider>())
                {
                    World.Destroy(collider);
                }
            }

            // Raised last, so handlers see the target already counted dead and its colliders
            // handed to World.Destroy.
            OnDeath?.Invoke(this);
        }
        else
        {
            OnRecieveDamage?.Invoke(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    public Vector3 Position => Transform.Position;
}
