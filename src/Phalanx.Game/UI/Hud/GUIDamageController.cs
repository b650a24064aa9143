using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Squad.Combat;

namespace Phalanx.Game.UI.Hud;

/// <summary>Floating damage numbers over hit enemies, while "IS_SHOW_DAMAGE_KEY" is on; critical hits use their own look.</summary>
public sealed class GUIDamageController : Component
{
    [Tunable]
    private Template? _generalLabel = null;

    [Tunable]
    private Template? _criticalLabel = null;

    private CameraComponent? _gameCamera;

    public CameraComponent? GameCamera => _gameCamera;

    public int CreatedCount { get; private set; }

    protected override void OnBecameActive()
    {
        EnemyBase.OnRecieveDamageStatic += OnEnemyDamaged;
        _gameCamera = HudPlacement.LevelCamera(World);
    }

    protected override void OnBecameInactive() => EnemyBase.OnRecieveDamageStatic -= OnEnemyDamaged;

    private void OnEnemyDamaged(EnemyBase enemy, DamageInfo damage)
    {
        // Enemies without an anchor of their own answer with their root; they show no number.
        if (enemy.DamageLabelTransform == enemy.Transform || !Saves.IsInitialized || Saves.IsShowDamage.Value == 0)
        {
            return;
        }

        var template = damage.IsCrit ? _criticalLabel ?? _generalLabel : _generalLabel;
        if (template is null)
        {
            return;
        }

        var label = World.Instantiate(template, SceneObject).GetComponent<GUIDamageLabel>();
        label?.Initialize(damage.Damage, enemy);
        CreatedCount++;
    }
}
