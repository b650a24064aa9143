using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Squad.Combat;

/// <summary>
/// Everything that can be hurt. Contract: <see cref="OnDeath"/> is raised once, when <see cref="RemainHp"/> first
/// drops to 0 or below, and a dead target keeps reporting <see cref="RemainHp"/> ≤ 0; targeting relies on both.
/// </summary>
public interface IDamageTarget
{
    event Action<IDamageTarget>? OnDeath;

    event Action<IDamageTarget>? OnRecieveDamage;

    /// <summary>The collider that represents the target (what projectiles hit and targeting sees).</summary>
    Collider? TargetCollider { get; }

    Transform Transform { get; }

    float BaseHp { get; }

    float RemainHp { get; }

    bool IsImmortal { get; set; }

    void ApplyDamage(DamageInfo damageInfo);

    T? GetComponent<T>()
        where T : class;

    T AddComponent<T>()
        where T : Component, new();
}
