using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>Rocket launcher settings: rows with splash damage.</summary>
public sealed class WeaponSettingsRocketLauncher : WeaponSettings
{
    [Tunable]
    private List<RocketInfo> _srocketInfos = new();

    public override IReadOnlyList<WeaponInfo> Infos => _srocketInfos;

    /// <summary>The tier table with its own row type.</summary>
    public IReadOnlyList<RocketInfo> RocketInfos => _srocketInfos;

    protected override string TableField => "srocketInfos";

    /// <summary>The first RocketInfo whose tier is <paramref name="tier"/>, or null.</summary>
    public RocketInfo? GetRocketInfoByTier(int tier) => FindByTier(_srocketInfos, tier);
}
