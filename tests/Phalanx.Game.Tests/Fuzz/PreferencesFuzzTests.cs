using Phalanx.Engine;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of a real prefs.json: the store and the saved values start without throwing, every entry
/// dropped or file set aside is reported naming prefs.json (and the key where one is at fault), and what is
/// left is within the values' bounds.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class PreferencesFuzzTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_damaged_preferences_file_never_stops_the_start_and_every_refusal_names_the_file()
    {
        var good = Mutations.Corpus(PreferenceStore.FileName);
        var path = _folder.File(PreferenceStore.FileName);
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 21, 400, (bytes, i) =>
        {
            foreach (var file in Directory.GetFiles(_folder.Path))
            {
                File.Delete(file);
            }

            File.WriteAllBytes(path, bytes);
            var log = new Log();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var store = new PreferenceStore(path, log, clock);
            Saves.Initialize(store, _folder.Path, clock, log);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, $"case {i}: unbounded allocation");

            foreach (var (_, message) in lines.Lines.Where(l => l.Level >= LogLevel.Warning))
            {
                refused++;
                Assert.True(message.Contains(PreferenceStore.FileName, StringComparison.Ordinal), $"case {i}: '{message}' does not name the file");
            }

            // What the holders read is usable.
            Assert.True(Saves.CurrentLevel.Value >= 1, $"case {i}: level {Saves.CurrentLevel.Value}");
            Assert.True(Saves.SoftCurrency.Value >= 0 && double.IsFinite(Saves.SoftCurrency.Value), $"case {i}: coins {Saves.SoftCurrency.Value}");
            Assert.InRange(Saves.IsSounds.Value, 0, 1);
            store.Flush();
        });

        Assert.True(refused > 40, $"only {refused} refusals: the cases do not reach the checks");
    }
}
