using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Squad.Weapons;

/// <summary>
/// A weapon carried by a soldier, an enemy or a perk object. Its owner's attack cadence decides when to
/// <see cref="Shoot"/>; the owner's stats scale the numbers at the moment of each shot.
/// </summary>
public abstract class WeaponBase : Component
{
    [Tunable]
    private ParticleEffect? _shootFx;

    private StatsController? _statsController;
    private CharacterStat? _bulletSpeedStat;
    private CharacterStat? _damageStat;
    private CharacterStat? _critChanceStat;

    /// <summary>Raised after a single-bullet shot; enemies listen to it.</summary>
    public event Action? OnShooted;

    static WeaponBase() => StaticResets.Register(ResetEvents);

    /// <summary>Any weapon fired (class-wide, after its shot effect); the sound director listens.</summary>
    public static event Action<WeaponBase>? OnAnyShot;

    public ParticleEffect? ShootFx
    {
        get => _shootFx;
        set => _shootFx = value;
    }

    public StatsController? StatsController => _statsController;

    /// <summary>The owner's DAMAGE value now; 1 for owners without stats.</summary>
    protected float DamageValue => _damageStat?.Value ?? 1f;

    protected float BulletSpeedValue => _bulletSpeedStat?.Value ?? 1f;

    protected float CritChanceValue => _critChanceStat?.Value ?? 1f;

    /// <summary>Plays the shot effect, if there is one.</summary>
    public virtual void Shoot(IDamageTarget target)
    {
        if (_shootFx.Exists())
        {
            _shootFx!.Play(true);
        }

        OnAnyShot?.Invoke(this);
    }

    public virtual void Initialize(object? parameter, StatsController? statsController)
    {
        _statsController = statsController;
        _bulletSpeedStat = statsController?.GetStat(StatType.BULLET_SPEED);
        _damageStat = statsController?.GetStat(StatType.DAMAGE);
        _critChanceStat = statsController?.GetStat(StatType.CRIT_CHANCE);
    }

    /// <summary>Drops every subscriber of the class-wide event (tests start clean).</summary>
    internal static void ResetEvents() => OnAnyShot = null;

    protected void RaiseShooted() => OnShooted?.Invoke();
}
