using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Assault rifle settings.</summary>
public sealed class WeaponSettingsRiffleGun : WeaponSettings
{
    [Tunable]
    private List<RiffleInfo> _riffleInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _riffleInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<RiffleInfo> RiffleInfos => _riffleInfos;

    protected override string TableField => "riffleInfos";

    /// <summary>The first RiffleInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public RiffleInfo? GetRiffleInfoByTier(int tier) => FindByTier(_riffleInfos, tier);
}
