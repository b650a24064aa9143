using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Tesla gun settings: rows with rebounds.</summary>
public sealed class WeaponSettingsTeslaGun : WeaponSettings
{
    [Tunable]
    private List<TeslaGunInfo> _teslaGunInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _teslaGunInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<TeslaGunInfo> TeslaGunInfos => _teslaGunInfos;

    protected override string TableField => "teslaGunInfos";

    /// <summary>The first TeslaGunInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public TeslaGunInfo? GetTeslaGunInfoByTier(int tier) => FindByTier(_teslaGunInfos, tier);
}
