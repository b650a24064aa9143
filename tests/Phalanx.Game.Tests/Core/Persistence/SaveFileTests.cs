/*
 * Covers the ordinary life of save files: writing, loading, replacing, deleting and refusing bad
 * names, plus records shipped as content. Saves.Save takes a name, a record and a flag that
 * selects the content folder over the data folder; Load and LoadFromResources read the two places.
 * SavesFixture supplies the data folder, store, clock and log, and its Restart makes Saves read
 * from disk again.
 */
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Persistence;

[Collection(StaticsCollection.Name)]
public sealed class SaveFileTests : IDisposable
{
    private readonly SavesFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// The non-ASCII name exercises the text encoding. Apart from the alpha, the fractions are
    /// exact in binary, so the tests can compare floats without a tolerance.
    /// </summary>
    private static ProgressSave Sample(int scores = 3) => new()
    {
        Level = 7,
        Name = "Location 2 — 第二关",
        Scores = Enumerable.Range(1, scores).ToList(),
        Color = new CustomColor(new Phalanx.Engine.Rendering.Color(0.25f, 0.5f, 0.75f, 0.1f)),
        Spot = new CustomVector3(new System.Numerics.Vector3(1.5f, -2f, 3.25f)),
    };

    [Fact]
    public void A_saved_record_loads_back_with_colour_and_vector_values()
    {
        Saves.Save("levels_data", Sample(), false);

        var loaded = Saves.Load<ProgressSave>("levels_data");

        Assert.NotNull(loaded);
        Assert.Equal(7, loaded.Level);
        Assert.Equal("Location 2 — 第二关", loaded.Name);
        Assert.Equal([1, 2, 3], loaded.Scores);
        // The sample's alpha of 0.1 comes back as 1: CustomColor does not carry transparency
        // through a save.
        Assert.Equal(new Phalanx.Engine.Rendering.Color(0.25f, 0.5f, 0.75f, 1f), loaded.Color!.ToColor());
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 3.25f), loaded.Spot!.ToVector3());
        Assert.True(File.Exists(_saves.SavePath("levels_data")));
    }

    [Fact]
    public void Saving_a_shorter_record_over_a_longer_one_loads_the_shorter_and_leaves_nothing_behind_it()
    {
        Saves.Save("upgrades_data", Sample(scores: 500), false);
        var shorter = Sample(scores: 2);

        Saves.Save("upgrades_data", shorter, false);

        Assert.Equal([1, 2], Saves.Load<ProgressSave>("upgrades_data")!.Scores);
        // Comparing whole files catches what a load would not, such as a tail of the 500-score
        // record left behind the shorter one.
        Assert.Equal(Phalanx.Engine.Storage.Nrbf.NrbfSerializer.SerializeToArray(shorter), File.ReadAllBytes(_saves.SavePath("upgrades_data")));
        // The wildcards also catch temporary or set-aside files that contain the name.
        Assert.Single(Directory.GetFiles(_saves.DataPath, "*upgrades_data*"));
    }

    [Fact]
    public void Loading_a_name_without_a_file_returns_nothing_and_creates_no_file()
    {
        Assert.Null(Saves.Load<ProgressSave>("weapons_storage"));
        Assert.False(File.Exists(_saves.SavePath("weapons_storage")));
    }

    [Fact]
    public void Delete_all_then_restart_gives_every_default_and_fresh_records()
    {
        Saves.CurrentLevel.Value = 9;
        Saves.SoftCurrency.Value = 250;
        Saves.IsSounds.Value = 0;
        string[] files = ["levels_data", "upgrades_data", "weapons_storage", "store_items_storage"];
        foreach (var name in files)
        {
            Saves.Save(name, Sample(), false);
        }

        // A file in a subfolder marks the limit of DeleteAll, which must clear the saves without
        // descending into other folders.
        var nested = Path.Combine(_saves.DataPath, "sub", "keep.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(nested)!);
        File.WriteAllText(nested, "stays");

        Saves.DeleteAll();
        // The restart rebuilds the holders, so the defaults checked next come from the emptied
        // store and not from values still in memory.
        _saves.Restart();

        Assert.Equal((1, 0d, 1), (Saves.CurrentLevel.Value, Saves.SoftCurrency.Value, Saves.IsSounds.Value));
        Assert.All(files, name => Assert.Null(Saves.Load<ProgressSave>(name)));
        Assert.True(File.Exists(nested));
    }

    /// <summary>
    /// The first two contain a path separator and could place the file outside the data folder or
    /// in a subfolder. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => Saves.Save(name, Sample(), false));
    }

    [Fact]
    public void Resources_are_read_from_the_content_folder_and_absent_ones_give_nothing()
    {
        using var content = new TempFolder();
        var store = new Phalanx.Engine.Content.ContentStore(content.Path);
        // Initialize is called again with the fixture's own parts and a content store, since
        // resources are looked up there.
        Saves.Initialize(_saves.Store, _saves.DataPath, _saves.Clock, _saves.Log, store);

        Assert.Null(Saves.LoadFromResources<ProgressSave>("Preset"));
        // With true, the record goes to the content folder with the extension .bytes, where
        // LoadFromResources finds it.
        Saves.Save("Preset", Sample(), true);

        Assert.True(File.Exists(content.File("Preset.bytes")));
        Assert.Equal(7, Saves.LoadFromResources<ProgressSave>("Preset")!.Level);
    }
}
