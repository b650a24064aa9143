/*
 * Checks template lookup in a ContentStore over a real temporary folder: a found template is
 * shared, a missing one is remembered until ClearCache, and repeated lookups cost no memory. xUnit
 * builds a new instance for each test, so the constructor and Dispose give each test its own
 * folder.
 */
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Tests.Core;

public sealed class TryLoadTemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "phalanx-tryload-" + Guid.NewGuid().ToString("N"));

    public TryLoadTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "FX"));
        File.WriteAllText(Path.Combine(_root, "FX", "Spark.json"), """{ "name": "Spark" }""");
    }

    [Fact]
    public void Finds_a_template_and_keeps_a_missing_answer_until_the_cache_is_cleared()
    {
        var store = new ContentStore(_root);
        Assert.Same(store.LoadTemplate("FX/Spark"), store.TryLoadTemplate("FX/Spark"));
        // This first miss is what gets remembered; without it the file written below would simply
        // be found.
        Assert.Null(store.TryLoadTemplate("FX/Late"));

        // Written after the first answer: still missing (no disk check mid-fight) until the cache is dropped.
        File.WriteAllText(Path.Combine(_root, "FX", "Late.json"), """{ "name": "Late" }""");
        Assert.Null(store.TryLoadTemplate("FX/Late"));
        store.ClearCache();
        Assert.Equal("Late", store.TryLoadTemplate("FX/Late")?.Name);
    }

    [Fact]
    public void A_repeated_lookup_allocates_nothing()
    {
        var store = new ContentStore(_root);
        // Both the hit and the miss are looked up once outside the measurement, so that filling
        // the cache is not counted.
        _ = store.TryLoadTemplate("FX/Spark");
        _ = store.TryLoadTemplate("FX/Missing");
        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ = store.TryLoadTemplate("FX/Spark");
                _ = store.TryLoadTemplate("FX/Missing");
            }
        });

        Assert.Equal(0, fewest);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
