using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Sniper rifle settings.</summary>
public sealed class WeaponSettingsSniperRifle : WeaponSettings
{
    [Tunable]
    private List<SniperRiffleInfo> _riffleInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _riffleInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<SniperRiffleInfo> SniperRiffleInfos => _riffleInfos;

    protected override string TableField => "riffleInfos";

    /// <summary>The first SniperRiffleInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public SniperRiffleInfo? GetSniperRiffleInfoByTier(int tier) => FindByTier(_riffleInfos, tier);
}
