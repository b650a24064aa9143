using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Shotgun settings: rows with the fan of extra bullets.</summary>
public sealed class WeaponSettingsShotgun : WeaponSettings
{
    [Tunable]
    private List<ShotgunInfo> _shotgunInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _shotgunInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<ShotgunInfo> ShotgunInfos => _shotgunInfos;

    protected override string TableField => "shotgunInfos";

    /// <summary>The first ShotgunInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public ShotgunInfo? GetShotgunInfoByTier(int tier) => FindByTier(_shotgunInfos, tier);
}
