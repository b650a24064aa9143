using Phalanx.Engine;
using Phalanx.Engine.Physics;

namespace Phalanx.Game.Enemies;

/// <summary>
/// Sits beside an enemy's wake-up volume (on its own layer, below the enemy) and passes entering bodies on.
/// </summary>
public sealed class EnemyWakeZone : Component
{
    private EnemyBase? _enemy;

    protected override void OnBecameActive() => _enemy = GetComponentInParent<EnemyBase>();

    protected override void OnTriggerEntered(Collider other) => _enemy?.OnWakeZoneEntered(other);
}
