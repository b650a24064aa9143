/*
 * Turns each soldier death into a blast at the soldier's position. The base class subscribes to
 * the death event in Initialize and calls OnPlayerCharacterDeath, which spawns the effect, finds
 * colliders in the radius and passes each target to ApplyActionInternal. Subclasses override that
 * last step to change what the blast does, while the search stays the same. Reload must run at
 * each sub-level start to renew the player controller that the damage stat is read from.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Perks.SquadPerks;

/// <summary>A dying soldier explodes: every damage target within the radius is hurt, once per collider in range.</summary>
public class PerkSelfDestractionExplodeController : PerkSelfDestractionController
{
    public const float FX_LIFETIME = 3f;

    [Tunable]
    private string[] _targetLayers = ["Enemy"];

    [Tunable]
    private Template? _explosionFx = null;

    private PerkSelfDestractionExplodeSettings? _explodeSettings;
    private PlayerController? _playerController;
    /// <summary>
    /// Negative means not resolved yet; the first blast that reaches the physics query turns the
    /// layer names into a mask and keeps it.
    /// </summary>
    private int _targetMask = -1;

    public int Explosions { get; private set; }

    protected PerkSelfDestractionExplodeSettings? ExplodeSettings => _explodeSettings;

    protected PlayerController? PlayerController => _playerController;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _explodeSettings = perkSettings as PerkSelfDestractionExplodeSettings
            ?? throw new ArgumentException($"The self-destruction perk needs explode settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnPlayerCharacterDeath(PlayerCharacter playerCharacter)
    {
        // The base subscribes before Initialize stores the settings, so they are checked for null
        // here.
        if (_explodeSettings is null || !playerCharacter.Exists())
        {
            return;
        }

        Explosions++;
        var center = playerCharacter.Transform.Position;
        if (_explosionFx is not null)
        {
            // The effect is scheduled for destruction as soon as it is created, so nothing has to
            // track it.
            World.Destroy(World.Instantiate(_explosionFx, center, System.Numerics.Quaternion.Identity), FX_LIFETIME);
        }

        if (World.GetService<PhysicsWorld>() is not { } physics)
        {
            return;
        }

        if (_targetMask < 0)
        {
            _targetMask = World.Layers.Mask(_targetLayers);
        }

        // The list is borrowed, so the finally block returns it even if a target's damage handling
        // throws.
        var hits = ColliderLists.Rent();
        try
        {
            physics.OverlapSphere(center, _explodeSettings.Radius, _targetMask, hits);
            foreach (var collider in hits)
            {
                var target = collider.FindDamageTarget();
                // Presence is checked for every collider, since an earlier hit in this loop may
                // already have removed the same target.
                if (target is not null && target.IsPresent())
                {
                    ApplyActionInternal(playerCharacter, target);
                }
            }
        }
        finally
        {
            ColliderLists.Return(hits);
        }
    }

    /// <summary>The blast's effect on one target: the perk's damage times the squad's damage stat.</summary>
    protected virtual void ApplyActionInternal(PlayerCharacter playerCharacter, IDamageTarget target)
    {
        // With damage 50 and a stat of 1.5 the hit is 75; without a controller or stat the factor
        // is 1 and the hit stays 50.
        var damage = _explodeSettings!.Damage * (_playerController?.GetStat(StatType.DAMAGE)?.Value ?? 1f);
        target.ApplyDamage(new DamageInfo(damage, System.Numerics.Vector3.Zero, 0f, 0f, false));
    }
}
