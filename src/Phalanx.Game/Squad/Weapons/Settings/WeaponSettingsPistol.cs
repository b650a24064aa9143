using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Pistol settings: plain bullet rows.</summary>
public sealed class WeaponSettingsPistol : WeaponSettings
{
    [Tunable]
    private List<SimleBulletWeaponInfo> _pistolInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _pistolInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<SimleBulletWeaponInfo> SimleBulletWeaponInfos => _pistolInfos;

    protected override string TableField => "pistolInfos";

    /// <summary>The first SimleBulletWeaponInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public SimleBulletWeaponInfo? GetSimleBulletWeaponInfoByTier(int tier) => FindByTier(_pistolInfos, tier);
}
