/*
 * Loads weapon settings through ContentStore and checks the settings class, the row class and the
 * tier lookup, and that malformed files raise a ContentException. Cases about shipped files read
 * from _content, the store of a world built on SquadDataWorld.ContentRoot. Cases that need their
 * own JSON write it to a TempContentFolder and load it through that folder's Store. xUnit creates
 * a new instance of the class for each case, so loaded settings are not shared between cases
 * through the field.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Weapons.Settings;

public sealed class WeaponSettingsTests
{
    /// <summary>
    /// File names under Settings/Weapons, without extension. Together they must cover each
    /// WeaponType except None exactly once, so a new weapon kind needs an entry here and in
    /// Shipped.
    /// </summary>
    private static readonly string[] Files = ["Pistol", "AssaultRifle", "Shotgun", "RocketLauncher", "SniperRifle", "TeslaGun"];

    // Weapon files name their weapon templates, which need a world to resolve component types and layers.
    private readonly ContentStore _content = new Phalanx.Engine.World(new Phalanx.Engine.WorldOptions
    {
        Seed = 1,
        ContentRoot = SquadDataWorld.ContentRoot,
        ComponentAssemblies = [typeof(WeaponSettings).Assembly],
    }).Content;

    /// <summary>
    /// Each row gives the file name, the settings class, the declared weapon type and the row
    /// class. File name and enum member may differ: the RocketLauncher file carries
    /// WeaponType.Rocket.
    /// </summary>
    public static TheoryData<string, Type, WeaponType, Type> Shipped => new()
    {
        { "Pistol", typeof(WeaponSettingsPistol), WeaponType.Pistol, typeof(SimleBulletWeaponInfo) },
        { "AssaultRifle", typeof(WeaponSettingsRiffleGun), WeaponType.AssaultRifle, typeof(RiffleInfo) },
        { "Shotgun", typeof(WeaponSettingsShotgun), WeaponType.Shotgun, typeof(ShotgunInfo) },
        { "RocketLauncher", typeof(WeaponSettingsRocketLauncher), WeaponType.Rocket, typeof(RocketInfo) },
        { "SniperRifle", typeof(WeaponSettingsSniperRifle), WeaponType.SniperRifle, typeof(SniperRiffleInfo) },
        { "TeslaGun", typeof(WeaponSettingsTeslaGun), WeaponType.TeslaGun, typeof(TeslaGunInfo) },
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void Shipped_weapons_load_as_their_kind_with_a_row_per_tier_whose_numbers_grow(string file, Type kind, WeaponType type, Type rowType)
    {
        // The load asks only for the base class, so the concrete class checked next has to come
        // from the file's own content.
        var settings = _content.LoadSettings<WeaponSettings>("Settings/Weapons/" + file);

        // IsType demands the exact class; a derived class would fail.
        Assert.IsType(kind, settings);
        Assert.Equal(type, settings.WeaponType);
        Assert.False(string.IsNullOrWhiteSpace(settings.Name));
        // Compares whole sequences, so a missing, extra or misplaced tier fails. The pairwise
        // check below relies on this ascending order.
        Assert.Equal(Enumerable.Range(1, 6), settings.Infos.Select(i => i.Tier));
        Assert.All(settings.Infos, row => Assert.IsType(rowType, row));
        // Zipping the rows with themselves shifted by one gives the neighbours (1,2), (2,3) up to
        // (5,6). Damage must rise strictly at each step, while the cooldown may stay the same but
        // not get longer.
        Assert.All(settings.Infos.Zip(settings.Infos.Skip(1)), pair =>
        {
            Assert.True(pair.Second.Damage > pair.First.Damage, $"{file}: damage of tier {pair.Second.Tier}");
            Assert.True(pair.Second.Cooldown <= pair.First.Cooldown, $"{file}: cooldown of tier {pair.Second.Tier}");
        });
        // The template shares its file name with the settings, so renaming one without the other
        // breaks this.
        Assert.Equal("Weapons/" + file, settings.WeaponTemplate!.Path);
        Assert.Equal(("Run", "Idle", "Fire"), (settings.RunAnimationClip!.Name, settings.IdleAnimationClip!.Name, settings.ShootAnimationClip!.Name));
    }

    [Fact]
    public void The_weapons_controller_lists_every_weapon_kind_once()
    {
        var types = Files.Select(f => _content.LoadSettings<WeaponSettings>("Settings/Weapons/" + f).WeaponType).ToList();
        // Both sides are sorted, so the order of Files does not matter, but a kind that is missing
        // or loaded from two files makes the sequences differ.
        Assert.Equal(Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None).Order(), types.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_soldier_of_a_tier_gets_the_row_of_that_tier(int tier)
    {
        var pistol = (WeaponSettingsPistol)_content.LoadSettings<WeaponSettings>("Settings/Weapons/Pistol");

        var row = pistol.GetInfoByTier(tier);

        Assert.NotNull(row);
        Assert.Equal(tier, row.Tier);
        // Same compares references: the base lookup, the typed list and the typed lookup must all
        // hand out one row object, not equal copies.
        Assert.Same(row, pistol.SimleBulletWeaponInfos.First(r => r.Tier == tier));
        Assert.Same(row, pistol.GetSimleBulletWeaponInfoByTier(tier));
    }

    /// <summary>
    /// Shipped weapons have tiers 1 to 6, so 0 and 7 sit just outside either end. The lookup
    /// answers null and neither throws nor clamps to the nearest tier.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_tier_without_a_row_yields_none(int tier) =>
        Assert.Null(_content.LoadSettings<WeaponSettings>("Settings/Weapons/Shotgun").GetInfoByTier(tier));

    [Fact]
    public void Left_out_row_numbers_take_the_row_defaults()
    {
        using var content = new TempContentFolder();
        // The second row has no damage and the file must still load; only the tier 1 row is read
        // below.
        content.Write("Settings/Gun", """
            { "kind": "shotgun", "weaponType": "Shotgun", "name": "Gun",
              "shotgunInfos": [ { "tier": 1, "cooldown": 1, "damage": 3 }, { "tier": 2, "cooldown": 1 } ] }
            """);
        content.Write("Settings/Rocket", """
            { "kind": "rocketLauncher", "weaponType": "Rocket", "name": "R", "srocketInfos": [ { "tier": 1, "cooldown": 2 } ] }
            """);
        content.Write("Settings/Tesla", """
            { "kind": "teslaGun", "weaponType": "TeslaGun", "name": "T", "teslaGunInfos": [ { "tier": 1, "cooldown": 2 } ] }
            """);

        var shotgun = (ShotgunInfo)content.Store.LoadSettings<WeaponSettings>("Settings/Gun").GetInfoByTier(1)!;
        var rocket = (RocketInfo)content.Store.LoadSettings<WeaponSettings>("Settings/Rocket").GetInfoByTier(1)!;
        var tesla = (TeslaGunInfo)content.Store.LoadSettings<WeaponSettings>("Settings/Tesla").GetInfoByTier(1)!;

        // Only the damage of 3 is written in the file. Speed 10, angle 30 and count 3 are absent
        // there and so come from the row's defaults.
        Assert.Equal((3f, 10f, 30f, 3f), (shotgun.Damage, shotgun.BulletSpeed, shotgun.HitAngle, shotgun.BulletsCount));
        Assert.Equal((10f, 5f), (rocket.BulletSpeed, rocket.ExplodeRadius));
        Assert.Equal(10f, tesla.BulletSpeed);
    }

    /// <summary>
    /// Each case holds the JSON, the expected ContentException.Field and a fragment of the message.
    /// Field paths count rows from zero: two rows that both claim tier 1 are reported at
    /// pistolInfos[1].tier, the second one. A gap such as tiers 1 and 3 belongs to no single row,
    /// so the list itself is named. A row without a cooldown fails the range check, so cooldown has
    /// no usable default. The hitAngle case shows that a field of another weapon's row is refused
    /// rather than ignored.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [ { "tier": 1, "cooldown": 1 }, { "tier": 3, "cooldown": 1 } ] }""", "pistolInfos", "no row for tier 2" },
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [ { "tier": 1, "cooldown": 1 }, { "tier": 1, "cooldown": 1 } ] }""", "pistolInfos[1].tier", "has a row already" },
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [] }""", "pistolInfos", "needs a row" },
        { """{ "kind": "pistol", "weaponType": "None", "name": "P", "pistolInfos": [ { "tier": 1, "cooldown": 1 } ] }""", "weaponType", "must name" },
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [ { "tier": 1, "cooldown": 1, "critChance": 1.5 } ] }""", "pistolInfos[0].critChance", "between 0 and 1" },
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [ { "tier": 1 } ] }""", "pistolInfos[0].cooldown", "between" },
        { """{ "kind": "pistol", "weaponType": "Pistol", "name": "P", "pistolInfos": [ { "tier": 1, "cooldown": 1, "hitAngle": 20 } ] }""", "pistolInfos[0].hitAngle", "" },
        { """{ "kind": "musket", "weaponType": "Pistol", "name": "P" }""", "", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_weapon_files_are_refused_naming_the_field(string json, string field, string problem)
    {
        using var content = new TempContentFolder();
        content.Write("Settings/Bad", json);

        var e = Assert.Throws<ContentException>(() => content.Store.LoadSettings<WeaponSettings>("Settings/Bad"));

        // The name is passed without folder prefix or extension, yet the message must open with
        // the full relative file path.
        Assert.StartsWith("content/Settings/Bad.json", e.Message, StringComparison.Ordinal);
        // The unknown kind states no expected field, so for it only the exception type and the
        // path are really tested.
        if (field.Length > 0)
        {
            Assert.Equal(field, e.Field);
        }

        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
