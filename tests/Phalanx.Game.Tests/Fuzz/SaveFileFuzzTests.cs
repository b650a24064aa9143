/*
 * Two theories share the Files table: one feeds damaged bytes straight to NrbfReader, the other
 * writes them over the save path and goes through Saves.Load, so both decoding and the recovery
 * around it are exercised. Mutations.Run draws the cases from the row's seed, and the case number
 * in a failure message identifies the input. SavesFixture supplies the save path, the captured log
 * and the broken copies, which the cases of one row share, so each case clears what the previous
 * one left.
 */
using Phalanx.Engine;
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Fuzz;

/// <summary>
/// Damaged copies of real save files (written by an autoplayed run, kept in Fuzz/Corpus): reading never
/// throws anything but the codec's own error, allocates a bounded amount, and a save that cannot be used
/// is reported with its file name and started fresh.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class SaveFileFuzzTests : IDisposable
{
    private const int Cases = 300;
    private const long MaxAllocation = 64L * 1024 * 1024;
    private readonly SavesFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// Each row pairs a save name with its own seed. A name added here also needs a corpus file
    /// and, unless it is weapons data, an arm in Load.
    /// </summary>
    public static TheoryData<string, ulong> Files => new()
    {
        { "levels_data", 11 },
        { "upgrades_data", 12 },
        { "store_items_storage", 13 },
        { "weapons_storage", 14 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_codec_refuses_damaged_saves_with_its_own_error_only(string name, ulong seed)
    {
        var good = Mutations.Corpus(name + Saves.SAVE_EXTENSION);
        // The undamaged file must read first, or the refusals counted below would prove nothing
        // about the damage.
        Assert.NotNull(NrbfReader.Read(good));
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: false), seed, Cases, (bytes, i) =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Only NrbfFormatException is caught, so any other exception type escapes and fails
            // the test.
            try
            {
                NrbfReader.Read(bytes);
            }
            catch (NrbfFormatException e)
            {
                refused++;
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"case {i}: an error without a message");
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < MaxAllocation, $"case {i}: reading {bytes.Length} bytes allocated {allocated}");
        });

        // The cases reach the refusals (not only harmless edits of string contents).
        Assert.InRange(refused, Cases / 10, Cases);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_save_loads_as_its_record_or_is_reported_by_file_and_started_fresh(string name, ulong seed)
    {
        var good = Mutations.Corpus(name + Saves.SAVE_EXTENSION);
        var path = _saves.SavePath(name);
        // The offset of 100 gives this theory different damage from the codec theory, on a third
        // as many cases (100).
        Mutations.Run(Mutations.Of(good, text: false), seed + 100, Cases / 3, (bytes, i) =>
        {
            File.WriteAllBytes(path, bytes);
            // Without this, errors from earlier cases would break the Assert.Single below.
            _saves.LogLines.Lines.Clear();
            var loaded = Load(name);
            if (loaded)
            {
                Assert.True(File.Exists(path), $"case {i}: a save that loaded was moved");
                return;
            }

            // Exactly one error per refused save, so a failure reported twice fails as well.
            var error = Assert.Single(_saves.LogLines.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.False(File.Exists(path), $"case {i}: the damaged file was left in place");
            foreach (var copy in _saves.BrokenCopies(name))
            {
                File.Delete(copy);
            }
        });
    }

    /// <summary>
    /// Saves.Load needs the record type at compile time, so the name picks it here; a null result
    /// means the save was refused.
    /// </summary>
    private static bool Load(string name) => name switch
    {
        "levels_data" => Saves.Load<LevelsController.Data>(name) is not null,
        "upgrades_data" => Saves.Load<UpgradesController.Data>(name) is not null,
        "store_items_storage" => Saves.Load<StoreStorage>(name) is not null,
        _ => Saves.Load<WeaponsController.State>(name) is not null,
    };
}
