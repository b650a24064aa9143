/*
 * Converts a save-like object to an NRBF class and back, covering primitives, nullable members,
 * enums, lists, maps, nested collections and child records. ToNrbf adds each property under a
 * member name, and FromNrbf checks the type name and reads the same names back with typed getters.
 * The two methods must change together, since a renamed or retyped member on one side makes
 * reading fail. Sample supplies a filled instance whose values are chosen to expose lossy
 * conversions.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>A root record using every shape the game's save files need.</summary>
public sealed class ProgressRecord : INrbfRecord<ProgressRecord>
{
    /// <summary>
    /// Written by ToNrbf and demanded by FromNrbf, so a payload carrying any other name is refused.
    /// The plus sign is the .NET notation for a nested type.
    /// </summary>
    public const string TypeName = "Fixtures.ProgressRecord+Data";

    /// <summary>
    /// UpgradeRecord writes its classes under this library name too.
    /// </summary>
    public const string Library = "Phalanx.Engine.Tests";

    public int Attempt { get; set; }

    public long Stamp { get; set; }

    public float Speed { get; set; }

    public double Coins { get; set; }

    public bool Flag { get; set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// Null is a legal value here and is read with GetStringOrNull; Name uses GetString, which
    /// rejects null.
    /// </summary>
    public string? ColorSchemeId { get; set; }

    /// <summary>
    /// Null and empty are kept apart: null is stored as a null member, an empty list as a list with
    /// no items.
    /// </summary>
    public List<string>? Levels { get; set; }

    public FixtureWeapon SelectedWeapon { get; set; }

    public List<FixtureWeapon> Weapons { get; set; } = [];

    /// <summary>
    /// Each element is stored under a class name derived from its Kind, so one list can mix
    /// classes.
    /// </summary>
    public List<UpgradeRecord> Upgrades { get; set; } = [];

    public Dictionary<FixtureCategory, List<string>> OpenItems { get; set; } = [];

    public Dictionary<FixtureCategory, string> Selected { get; set; } = [];

    public Dictionary<FixtureCategory, Dictionary<string, int>> VideosProgress { get; set; } = [];

    public List<List<EnemyCountRecord>> Waves { get; set; } = [];

    public EnemyCountRecord? Last { get; set; }

    /// <summary>
    /// Coins lies above 2^24 (16,777,216), where a float can no longer hold every whole number, so
    /// a detour through Single would change it. Stamp does not fit in an Int32, Name goes beyond
    /// ASCII, Levels repeats a string, ColorSchemeId stays null, and the Perk entries hold an empty
    /// list and an empty map.
    /// </summary>
    public static ProgressRecord Sample() => new()
    {
        Attempt = 17,
        Stamp = -8_585_000_000_000_000_000,
        Speed = 2.5f,
        Coins = 16_777_217.25,
        Flag = true,
        Name = "Stage 3 — 第三关",
        Levels = ["Level_04", "Level_11", "Level_04"],
        SelectedWeapon = FixtureWeapon.Shotgun,
        Weapons = [FixtureWeapon.Pistol, FixtureWeapon.Shotgun],
        Upgrades = [new("Quantity", 4, FixtureCategory.Skin), new("Damage", 2, FixtureCategory.Perk)],
        OpenItems = new()
        {
            [FixtureCategory.Skin] = ["skin_default", "skin_cap"],
            [FixtureCategory.Perk] = [],
        },
        Selected = new() { [FixtureCategory.Skin] = "skin_cap", [FixtureCategory.Perk] = "perk_turret" },
        VideosProgress = new()
        {
            [FixtureCategory.Skin] = new() { ["skin_helmet"] = 2, ["skin_crown"] = 1 },
            [FixtureCategory.Perk] = [],
        },
        Waves = [[new("Enemy_Melee", 3, 0), new("Enemy_Shooter", 1, 0)], [new("Enemy_Boss", 1, 2)]],
        Last = new("Enemy_Boss", 1, 2),
    };

    public static ProgressRecord FromNrbf(NrbfClass source)
    {
        // Comes before any member is read, so a foreign class is reported by its type and not by
        // the first member it lacks.
        source.ExpectType(TypeName);
        // A failing getter throws out of the initializer, so no half-filled record is returned.
        // Nested collections pass one converter per level: VideosProgress reads enum keys outside,
        // then string keys with Int32 counts inside.
        return new ProgressRecord
        {
            Attempt = source.GetInt32("_attempt"),
            Stamp = source.GetInt64("_stamp"),
            Speed = source.GetSingle("_speed"),
            Coins = source.GetDouble("_coins"),
            Flag = source.GetBoolean("_flag"),
            Name = source.GetString("_name"),
            ColorSchemeId = source.GetStringOrNull("_colorSchemeId"),
            Levels = source.Get("_levels").IsNull ? null : source.Get("_levels").AsStringList(),
            SelectedWeapon = source.GetEnum<FixtureWeapon>("_selectedWeapon"),
            Weapons = source.Get("_weapons").AsEnumList<FixtureWeapon>(),
            Upgrades = source.Get("_upgrades").AsRecordList<UpgradeRecord>(),
            OpenItems = source.Get("_openItems").AsDictionary(k => k.AsEnum<FixtureCategory>(), v => v.AsStringList()),
            Selected = source.Get("_selected").AsDictionary(k => k.AsEnum<FixtureCategory>(), v => v.AsString()),
            VideosProgress = source.Get("_videosProgress").AsDictionary(
                k => k.AsEnum<FixtureCategory>(),
                v => v.AsDictionary(id => id.AsString(), count => count.AsInt32())),
            Waves = source.Get("_waves").AsList(wave => wave.AsRecordList<EnemyCountRecord>()),
            Last = source.GetRecordOrNull<EnemyCountRecord>("_last"),
        };
    }

    /// <summary>
    /// The 16 equals the number of members added below; keep it in step when adding or removing
    /// one. Inner lists and maps are converted to classes before the outer collection is built
    /// around them.
    /// </summary>
    public NrbfClass ToNrbf() => new NrbfClass(TypeName, Library, 16)
        .Add("_attempt", Attempt)
        .Add("_stamp", Stamp)
        .Add("_speed", Speed)
        .Add("_coins", Coins)
        .Add("_flag", Flag)
        .Add("_name", Name)
        .Add("_colorSchemeId", ColorSchemeId)
        .Add("_levels", Levels is null ? null : NrbfList.CreateStrings(Levels))
        .Add("_selectedWeapon", SelectedWeapon)
        .Add("_weapons", NrbfList.Create(Weapons))
        .Add("_upgrades", NrbfList.CreateRecords(Upgrades))
        .Add("_openItems", NrbfMap.Create(OpenItems, items => NrbfList.CreateStrings(items)))
        .Add("_selected", NrbfMap.Create(Selected))
        .Add("_videosProgress", NrbfMap.Create(VideosProgress, progress => NrbfMap.Create(progress)))
        .Add("_waves", NrbfList.CreateObjects(Waves.Select(wave => NrbfList.CreateRecords(wave))))
        .AddRecord("_last", Last);
}
