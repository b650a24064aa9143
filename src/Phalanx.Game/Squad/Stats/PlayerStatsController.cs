using Phalanx.Game.Economy.Upgrades;

namespace Phalanx.Game.Squad.Stats;

/// <summary>
/// The squad's stats: DAMAGE and ATTACK_SPEED follow their upgrades' multipliers, and POWER sums up
/// the damage and squad-size levels for display. Perks multiply the stats on top during a level.
/// </summary>
public class PlayerStatsController : StatsController
{
    private UpgradeDamage? _upgradeDamage;
    private UpgradeQuantity? _upgradeQuantity;
    private UpgradeAttackSpeed? _upgradeAttackSpeed;
    private PlayerPowerSettings? _settings;
    private bool _isPlayerInitialized;

    public PlayerPowerSettings? PowerSettings => _settings;

    public override void Initialize()
    {
        // Once only: a second call would add a second POWER and subscribe twice.
        if (_isPlayerInitialized)
        {
            return;
        }

        base.Initialize();
        _isPlayerInitialized = true;
        _settings = World.Content.LoadSettings<PlayerPowerSettings>(PlayerPowerSettings.RESOURCE_PATH);
        AddStat(new CharacterStat(StatType.POWER, 1f));

        var upgrades = UpgradesController.Instance;
        if (upgrades is null)
        {
            World.Log.Warning("PlayerStatsController: no UpgradesController; the squad fights with its base stats.");
        }
        else
        {
            _upgradeDamage = upgrades.GetUpgrade<UpgradeDamage>();
            _upgradeQuantity = upgrades.GetUpgrade<UpgradeQuantity>();
            _upgradeAttackSpeed = upgrades.GetUpgrade<UpgradeAttackSpeed>();
        }

        if (_upgradeDamage is not null)
        {
            _upgradeDamage.OnUpgraded += HandleDamageUpgraded;
        }

        if (_upgradeQuantity is not null)
        {
            _upgradeQuantity.OnUpgraded += HandleQuantityUpgraded;
        }

        if (_upgradeAttackSpeed is not null)
        {
            _upgradeAttackSpeed.OnUpgraded += HandleAttackSpeedUpgraded;
            HandleAttackSpeedUpgraded();
        }

        HandleDamageUpgraded();
    }

    /// <summary>POWER = the general factor times (damage level times squad-size level).</summary>
    public void UpdatePower()
    {
        var levels = (_upgradeDamage?.CurrentLevel ?? 1) * (_upgradeQuantity?.CurrentLevel ?? 1);
        GetStat(StatType.POWER)!.Value = (_settings?.GeneralCoeff ?? 1f) * levels;
    }

    protected override void OnDestroyed()
    {
        // The upgrades outlive the level; do not leave this holder subscribed to them.
        if (_upgradeDamage is not null)
        {
            _upgradeDamage.OnUpgraded -= HandleDamageUpgraded;
        }

        if (_upgradeQuantity is not null)
        {
            _upgradeQuantity.OnUpgraded -= HandleQuantityUpgraded;
        }

        if (_upgradeAttackSpeed is not null)
        {
            _upgradeAttackSpeed.OnUpgraded -= HandleAttackSpeedUpgraded;
        }
    }

    private void HandleDamageUpgraded()
    {
        if (_upgradeDamage is not null)
        {
            GetStat(StatType.DAMAGE)!.Value = _upgradeDamage.Multiplier;
        }

        UpdatePower();
    }

    private void HandleQuantityUpgraded() => UpdatePower();

    private void HandleAttackSpeedUpgraded() => GetStat(StatType.ATTACK_SPEED)!.Value = _upgradeAttackSpeed!.Multiplier;
}
