/*
 * Checks that settings files are read into typed objects, shared between callers and refused with
 * an error that names the file and the field. WeaponSettings and Row carry the rules: ranges as
 * attributes, a required title, and a check across fields in Validate. Each test builds a
 * temporary content folder, opens a host on it and loads by path without the extension.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Core;

public class SettingsTests
{
    public sealed class Row
    {
        [Content.Range(0, 100)]
        public float Damage;

        public string Name = string.Empty;
    }

    public sealed class WeaponSettings : SettingsAsset, IContentValidation
    {
        public string Title = string.Empty;

        public string? Description;

        [Content.Range(1, 10)]
        public int Tiers = 1;

        public List<Row> Rows = new();

        /// <summary>
        /// Ties two fields together, which a range attribute cannot do: two tiers with one row
        /// fails on "rows". The defaults, one tier and no rows, fail it as well, so a valid file
        /// must list its rows.
        /// </summary>
        public void Validate(ContentValidation validation) =>
            validation.Require(Rows.Count == Tiers, "rows", $"needs one row per tier ({Tiers})");
    }

    [Fact]
    public void LoadsTypedSharedAndValidatedSettings()
    {
        using var content = new TempContent().With("Settings/Rifle", """
            { "title": "Rifle", "tiers": 2, "rows": [ { "damage": 5, "name": "a" }, { "damage": 7, "name": "b" } ] }
            """);
        using var host = content.Host();
        var rifle = host.World.Content.LoadSettings<WeaponSettings>("Settings/Rifle");
        Assert.Equal(new[] { 5f, 7f }, rifle.Rows.Select(r => r.Damage));
        Assert.Equal("Settings/Rifle", rifle.ContentPath);
        // A second load of the same path gives the same object, so a change made to it by one
        // caller is seen by the others.
        Assert.Same(rifle, host.World.Content.LoadSettings<WeaponSettings>("Settings/Rifle"));
    }

    /// <summary>
    /// Some files break more than one rule, and the expected field shows which is reported. With 11
    /// tiers and no rows the range on "tiers" comes before the row count, and the unknown "colour"
    /// comes before the missing row. An empty problem text matches any message, so those cases
    /// check only the file and the field.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "title": null, "tiers": 0 }""", "title", "is required" },
        { """{ "tiers": 11 }""", "tiers", "between 1 and 10" },
        { """{ "tiers": 1, "rows": [ { "damage": 500 } ] }""", "rows[0].damage", "between 0 and 100" },
        { """{ "tiers": 2, "rows": [ { "damage": 1 } ] }""", "rows", "one row per tier" },
        { """{ "tiers": "two" }""", "tiers", "" },
        { """{ "colour": 1 }""", "colour", "could not be mapped" },
        { """[1, 2]""", "", "" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameTheFileAndTheField(string json, string field, string problem)
    {
        using var content = new TempContent().With("Settings/Bad", json);
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.Content.LoadSettings<WeaponSettings>("Settings/Bad"));
        Assert.StartsWith("content/Settings/Bad.json", e.Message);
        // A null Field counts as empty, which suits the array case, where no single field is at
        // fault.
        Assert.Equal(field, e.Field ?? string.Empty);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AMissingFileIsAClearError()
    {
        using var content = new TempContent();
        using var host = content.Host();
        var e = Assert.Throws<ContentException>(() => host.World.Content.LoadSettings<WeaponSettings>("Settings/None"));
        Assert.Equal("content/Settings/None.json: file not found", e.Message);
    }
}
