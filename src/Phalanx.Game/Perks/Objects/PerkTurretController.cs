/*
 * Replaces the squad's turret on a timer. OnUpdate follows the squad and counts the cooldown down,
 * and Spawn destroys the turret still standing, creates a new one at the squad's position and
 * initialises it. A turret can also destroy itself after its last shot, so the stored reference is
 * tested with Exists before each use. The last turret is removed together with this controller.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.Objects;

/// <summary>Drops a turret at the squad's position every cooldown; a new turret replaces one still firing.</summary>
public sealed class PerkTurretController : PerkBaseController
{
    [Tunable]
    private Template? _turretTemplate = null;

    private PerkTurretSettings? _settings;
    private PlayerController? _playerController;
    private TurretObject? _currentTurret;
    private float _cooldown;

    public TurretObject? CurrentTurret => _currentTurret.Exists() ? _currentTurret : null;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _settings = perkSettings as PerkTurretSettings
            ?? throw new ArgumentException($"The turret perk needs turret settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        // Zero makes the first update that finds a squad drop a turret at once.
        _cooldown = 0f;
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        // Without a squad the cooldown stands still as well.
        if (_settings is null || !_playerController.Exists())
        {
            return;
        }

        Transform.Position = _playerController.Position;
        _cooldown -= Time.DeltaTime;
        if (_cooldown <= 0f)
        {
            Spawn();
            // Set afresh, not added to, so any overshoot is dropped: from -0.02 a cooldown of 10
            // starts again at 10, not 9.98.
            _cooldown = _settings.Cooldown;
        }
    }

    protected override void OnDestroyed()
    {
        if (_currentTurret.Exists())
        {
            World.Destroy(_currentTurret.SceneObject);
        }
    }

    private void Spawn()
    {
        if (_turretTemplate is null || _settings is null || !_playerController.Exists())
        {
            return;
        }

        if (_currentTurret.Exists())
        {
            World.Destroy(_currentTurret.SceneObject);
        }

        var stats = _playerController.StatsController;
        var obj = World.Instantiate(_turretTemplate, _playerController.Position, System.Numerics.Quaternion.Identity);
        _currentTurret = obj.GetComponent<TurretObject>()
            ?? throw new InvalidOperationException($"The turret template '{_turretTemplate.Path}' has no TurretObject.");
        // Each turret takes the DAMAGE stat as it is when dropped, so a later change reaches the
        // next turret: 10 at 1.5 gives 15, and a missing stat counts as 1.
        var damage = _settings.BaseDamage * (stats?.GetStat(StatType.DAMAGE)?.Value ?? 1f);
        _currentTurret.Initialize(damage, _settings.Radius, _settings.TurretShootCooldown, stats, _settings.BulletSpeed, _settings.BulletsCount);
    }
}
