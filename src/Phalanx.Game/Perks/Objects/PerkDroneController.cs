/*
 * Creates one drone when the perk starts, hands it its combat numbers, then eases it after the
 * squad every frame. Initialize must run first, because it stores the settings, finds the squad
 * and creates the drone, and OnUpdate does nothing while one of these is absent. Aiming and
 * shooting belong to the drone itself through TurretObject, and this controller only moves it.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Perks.Objects;

/// <summary>One drone that follows the squad at its own height and shoots without end.</summary>
public sealed class PerkDroneController : PerkBaseController
{
    // The drone never runs out: it is given this many shots.
    public const int DRONE_BULLETS = 999;

    [Tunable]
    private Template? _droneTemplate = null;

    private PerkDroneSettings? _settings;
    private PlayerController? _playerController;
    private DroneObject? _drone;
    /// <summary>
    /// Damping state passed by ref to SmoothDamping.Damp, so it has to survive from one frame to
    /// the next.
    /// </summary>
    private Vector3 _smoothVector;

    public DroneObject? Drone => _drone.Exists() ? _drone : null;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _settings = perkSettings as PerkDroneSettings
            ?? throw new ArgumentException($"The drone perk needs drone settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        if (_droneTemplate is null || !_playerController.Exists())
        {
            return;
        }

        // The template's own position is the drone's place over the squad (its flying height).
        var obj = World.Instantiate(_droneTemplate);
        // With the squad at (5, 0, 2) and the template at (0, 3, 0), the drone starts at (5, 3,
        // 2).
        obj.Transform.Position = _playerController.Position + obj.Transform.Position;
        _drone = obj.GetComponent<DroneObject>()
            ?? throw new InvalidOperationException($"The drone template '{_droneTemplate.Path}' has no DroneObject.");
        var stats = _playerController.StatsController;
        // The DAMAGE stat is read once, here: a base of 10 with a stat of 1.5 gives 15, and a
        // missing stat counts as 1.
        var damage = _settings.BaseDamage * (stats?.GetStat(StatType.DAMAGE)?.Value ?? 1f);
        _drone.Initialize(damage, _settings.Radius, _settings.AttackCooldown, stats, _settings.BulletSpeed, DRONE_BULLETS);
    }

    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        if (_settings is null || !_drone.Exists() || !_playerController.Exists())
        {
            return;
        }

        var current = _drone.Transform.Position;
        // Only X and Z follow the squad; the height stays as Initialize set it.
        var target = _playerController.Position with { Y = current.Y };
        _drone.Transform.Position = SmoothDamping.Damp(current, target, ref _smoothVector, _settings.SmoothPositionDuration, Time.DeltaTime);
    }
}
