/*
 * Pays out a fixed sum of coins as the pillar loses health. SetFactor must come before Initialize,
 * which divides the money by the starting health to get a rate per point. Each survived hit pays
 * damage times that rate and lowers the pillar, and the fatal hit pays whatever is left. If a
 * chest still holds coins at that point, the final event waits until it is taken.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Effects;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.Enemies;

/// <summary>
/// The coin pillar of bonus levels: pays coins in proportion to the damage it takes, shrinks as it loses
/// health, pays the rest on its fatal hit and may guard a chest that pays its own amount once taken.
/// </summary>
public class EnemyPillar : EnemyBase, IBonusPillar
{
    public const float HIT_FX_LIFETIME = 2f;

    [Tunable]
    private Transform? _movingPart = null;

    [Tunable]
    private Template? _hitFx = null;

    [Tunable]
    private ParticleEffect? _idleFx = null;

    [Tunable]
    private float _maxHeight = 2f;

    [Tunable]
    private float _minHeight = 0.2f;

    [Tunable]
    private NavObstacle? _pillarObstacle = null;

    private IPillarChest? _chest = null;
    private float _factor;
    private float _currentHeight;
    private float _maxHp;
    private double _remainMoney;
    private double _currencyPerHp;
    private double _chestMoney;
    private readonly Action _onChestTaken;

    public EnemyPillar() => _onChestTaken = Chest_OnTaken;

    /// <summary>Raised for every payment of any pillar.</summary>
    public static event Action<double>? OnMoneyEarn;

    /// <summary>Raised once a pillar and its chest have paid out.</summary>
    public static event Action<EnemyPillar>? OnAllMoneyCollected;

    public float Factor => _factor;

    public float CurrentHeight => _currentHeight;

    public float MaxHp => _maxHp;

    public double RemainMoney => _remainMoney;

    public double CurrencyPerHp => _currencyPerHp;

    public double ChestMoney => _chestMoney;

    public IPillarChest? Chest => _chest;

    static EnemyPillar() => StaticResets.Register(ResetMoneyEvents);

    /// <summary>Clears the class-wide events (tests).</summary>
    public static void ResetMoneyEvents()
    {
        OnMoneyEarn = null;
        OnAllMoneyCollected = null;
    }

    /// <summary>The pillar's share of health and money and its chest's coins; set before registration.</summary>
    public void SetFactor(float factor, double money, double chestReward)
    {
        _remainMoney = money;
        _factor = factor;
        _chestMoney = chestReward;
        _chest ??= GetComponentInChildren<IPillarChest>(true);
        // The chest is shown only when it has coins to give. Removing the handler first keeps one
        // subscription if SetFactor is called again.
        if (_chest is not null)
        {
            _chest.SceneObject.SetActive(chestReward > 0);
            _chest.OnTaken -= _onChestTaken;
            _chest.OnTaken += _onChestTaken;
        }

        UpdateHeight(factor);
    }

    /// <summary>
    /// With a factor of 0.5, 200 health and 50 coins, the pillar starts at 100 of 200 health and
    /// pays 0.5 coins per point, so a hit of 30 pays 15.
    /// </summary>
    public override void Initialize(PlayerController? controller, float hp, StatsController? statsController)
    {
        Initialize(controller, statsController);
        _maxHp = hp;
        SetStartHp(hp);
        SetRemainHpSilently(_factor * hp);
        var health = _factor * hp;
        // With no starting health the rate is zero, and the whole sum is left for the fatal hit.
        _currencyPerHp = health > 0f ? _remainMoney / health : 0d;
    }

    public void UpdateHeight(float factor)
    {
        // Clamped because an overkill hit gives a negative share. A share of 0.5 gives a height of
        // 1.1 with the default limits.
        _currentHeight = float.Lerp(_minHeight, _maxHeight, Math.Clamp(factor, 0f, 1f));
        if (_movingPart.Exists())
        {
            var p = _movingPart!.LocalPosition;
            _movingPart.LocalPosition = p with { Y = _currentHeight };
        }
    }

    protected override void ProccessNotFatalDamage(DamageInfo info)
    {
        UpdateHeight(RemainHp / _maxHp);
        var x = _currencyPerHp * info.Damage;
        _remainMoney -= x;
        PlayHitFx();
        OnMoneyEarn?.Invoke(x);
    }

    /// <summary>
    /// Does not call the base, so no removal routine starts and the object, with any chest under
    /// it, stays in place.
    /// </summary>
    protected override void ProccessFatalDamage(DamageInfo info)
    {
        if (_pillarObstacle is not null)
        {
            _pillarObstacle.Enabled = false;
        }

        if (_idleFx.Exists())
        {
            _idleFx!.SceneObject.SetActive(false);
        }

        if (TargetCollider is not null)
        {
            TargetCollider.Enabled = false;
        }

        UpdateHeight(_maxHp > 0f ? RemainHp / _maxHp : 0f);
        // Pays the remainder instead of damage times rate, so overkill cannot pay more than the
        // pillar held. The field is cleared first, so subscribers already read zero.
        var rest = _remainMoney;
        _remainMoney = 0d;
        OnMoneyEarn?.Invoke(rest);
        PlayHitFx();
        if (_chestMoney <= 0d)
        {
            OnAllMoneyCollected?.Invoke(this);
        }
    }

    // A pillar has no ragdoll: its fatal hit always pays out.
    protected override void ProcessRagdoll(DamageInfo damageInfo) => ProccessFatalDamage(damageInfo);

    protected override void Teardown()
    {
        base.Teardown();
        if (_chest is not null)
        {
            _chest.OnTaken -= _onChestTaken;
        }
    }

    private void PlayHitFx()
    {
        if (_hitFx is null)
        {
            return;
        }

        var fx = World.Pool.Get(_hitFx, SceneObject);
        World.Pool.Release(fx, HIT_FX_LIFETIME);
    }

    /// <summary>
    /// Pays the chest's coins apart from the pillar's own, then announces the end that the fatal
    /// hit held back.
    /// </summary>
    private void Chest_OnTaken()
    {
        OnMoneyEarn?.Invoke(_chestMoney);
        _chestMoney = 0d;
        OnAllMoneyCollected?.Invoke(this);
    }
}
