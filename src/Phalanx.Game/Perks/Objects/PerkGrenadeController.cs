/*
 * Keeps a grenade launcher at the squad's position and fires it whenever its attack timer reports
 * a target. Initialize passes the settings and the squad's stats to the targeting, attacking and
 * weapon parts, then subscribes to the OnReady event of the attacking part. From then on shots are
 * driven by that event and not by OnUpdate, which only moves the launcher. OnDestroyed ends the
 * subscription.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Perks.Objects;

/// <summary>Rides with the squad and lobs a grenade at the nearest enemy within range every cooldown.</summary>
public sealed class PerkGrenadeController : PerkBaseController
{
    [Tunable]
    private Targeting? _targeting = null;

    [Tunable]
    private Attacking? _attacking = null;

    [Tunable]
    private WeaponGrenade? _weaponGrenade = null;

    private PerkGrenadeSettings? _settings;
    private PlayerController? _playerController;
    /// <summary>
    /// Keeps the delegate that was subscribed, so that OnDestroyed removes the same one.
    /// </summary>
    private Action<IDamageTarget>? _readyHandler;
    private bool _isSubscribed;

    public WeaponGrenade? WeaponGrenade => _weaponGrenade;

    public override void Initialize(PerkSettings perkSettings)
    {
        base.Initialize(perkSettings);
        _settings = perkSettings as PerkGrenadeSettings
            ?? throw new ArgumentException($"The grenade perk needs grenade settings, not {perkSettings.GetType().Name}.", nameof(perkSettings));
        _playerController = FindPlayerController();
        var stats = _playerController.Exists() ? _playerController.StatsController : null;
        _targeting?.Initialize(_settings.OuterRadius);
        _attacking?.Initialize(_settings.Cooldown, stats?.GetStat(StatType.ATTACK_SPEED));
        // Damage is fixed at this moment: 20 with a DAMAGE stat of 1.5 gives 30, and without a
        // squad or stat the factor is 1.
        _weaponGrenade?.Initialize(_settings.FlyDuration, _settings.Damage * (stats?.GetStat(StatType.DAMAGE)?.Value ?? 1f), _settings.DamageRadius);
        _targeting?.Activate();
        // The flag keeps a repeated Initialize from subscribing twice, which would throw two
        // grenades per ready event.
        if (_attacking is not null && !_isSubscribed)
        {
            _isSubscribed = true;
            _attacking.OnReady += _readyHandler ??= OnReady;
        }
    }

    /// <summary>The squad is taken again at every sub-level start.</summary>
    public override void Reload() => _playerController = FindPlayerController();

    protected override void OnUpdate()
    {
        if (_playerController.Exists())
        {
            Transform.Position = _playerController.Position;
        }
    }

    protected override void OnDestroyed()
    {
        if (_isSubscribed && _attacking is not null)
        {
            _isSubscribed = false;
            _attacking.OnReady -= _readyHandler;
        }
    }

    private void OnReady(IDamageTarget target)
    {
        // Cannot be null here, since the handler is attached only when the attacking part is
        // present.
        _attacking!.Attack();
        _weaponGrenade?.Shoot(target);
    }
}
