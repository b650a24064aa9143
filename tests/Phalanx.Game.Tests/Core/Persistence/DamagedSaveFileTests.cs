/*
 * Feeds broken save files to Saves.Load and checks the recovery: no record comes back, the file is
 * moved aside unchanged, one error names both paths, and the name can be used again. Damaged turns
 * a case name into bytes, usually by serializing a good ProgressSave and spoiling it. Another test
 * replays a crash during a save by placing a partial temporary file beside the old save. Saves and
 * its ReaderOptions are static, so the tests go through SavesFixture, and whoever changes the
 * options must put them back.
 */
using System.Buffers.Binary;
using Phalanx.Engine;
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Persistence;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because Saves keeps its
/// state in statics.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class DamagedSaveFileTests : IDisposable
{
    private const string Name = "levels_data";
    private readonly SavesFixture _saves = new();

    public void Dispose() => _saves.Dispose();

    /// <summary>
    /// These strings are keys, not just labels: Damaged switches on them and throws for an unknown
    /// one, and the size limit case is also compared by text inside the test.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "empty",
        "truncated after the header",
        "truncated before the end record",
        "garbled second half",
        "text file",
        "image header",
        "record of another class",
        "huge declared array length",
        "nesting deeper than any save",
        "larger than the size limit",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_save_is_reported_kept_aside_and_started_fresh_without_touching_other_saves(string damage)
    {
        // A healthy neighbour is written first, so the later load of its level 7 shows that the
        // recovery left it alone.
        Saves.Save("upgrades_data", Sample(), false);
        var bytes = Damaged(damage);
        File.WriteAllBytes(_saves.SavePath(Name), bytes);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The counter covers the current thread only, so it measures the load because Load runs
        // synchronously on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var limits = Saves.ReaderOptions;
        if (damage == "larger than the size limit")
        {
            Saves.ReaderOptions = new NrbfReaderOptions { MaxBytes = 256 };
        }

        ProgressSave? loaded;
        try
        {
            loaded = Saves.Load<ProgressSave>(Name);
        }
        finally
        {
            // Restored even when Load throws; otherwise the 256-byte limit would stay in the
            // static and spoil the later loads.
            Saves.ReaderOptions = limits;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(loaded);
        // An array declared with 2,147,483,639 ints would need about 8.6 GB, so a reader that
        // allocates by the declared length cannot stay under 64 MiB.
        Assert.True(allocated < 64L * 1024 * 1024, $"reading took {allocated} bytes");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"reading took {watch.Elapsed}");
        var error = Assert.Single(_saves.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(_saves.SavePath(Name), error.Message, StringComparison.Ordinal);
        var aside = Assert.Single(_saves.BrokenCopies(Name));
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.False(File.Exists(_saves.SavePath(Name)));
        Assert.Equal(7, Saves.Load<ProgressSave>("upgrades_data")!.Level);

        // The next start is not blocked: a fresh record saves and loads.
        Saves.Save(Name, Sample(), false);
        Assert.Equal(7, Saves.Load<ProgressSave>(Name)!.Level);
    }

    [Fact]
    public void Two_damaged_loads_in_the_same_second_keep_both_copies()
    {
        File.WriteAllBytes(_saves.SavePath(Name), [1, 2, 3]);
        Assert.Null(Saves.Load<ProgressSave>(Name));
        File.WriteAllBytes(_saves.SavePath(Name), [4, 5, 6]);
        Assert.Null(Saves.Load<ProgressSave>(Name));

        Assert.Equal(2, _saves.BrokenCopies(Name).Length);
    }

    [Fact]
    public void A_save_interrupted_at_any_byte_leaves_the_old_or_the_new_record_readable()
    {
        var old = Sample();
        var fresh = Sample();
        fresh.Level = 8;
        fresh.Scores = Enumerable.Range(0, 40).ToList();
        Saves.Save(Name, old, false);
        var oldBytes = File.ReadAllBytes(_saves.SavePath(Name));
        var newBytes = NrbfSerializer.SerializeToArray(fresh);

        // Both ends count: cut 0 leaves an empty temporary file, and cut equal to the length
        // leaves a complete one that was never renamed. Level 7 must load in both cases, because
        // only the rename makes the new record current.
        for (var cut = 0; cut <= newBytes.Length; cut++)
        {
            // The disk as a crash leaves it while the new save is being written: the old file untouched,
            // a partial temporary file beside it.
            File.WriteAllBytes(_saves.SavePath(Name), oldBytes);
            File.WriteAllBytes(Path.Combine(_saves.DataPath, $".{Name}{Saves.SAVE_EXTENSION}.{Environment.ProcessId}.tmp"), newBytes[..cut]);

            _saves.Restart();
            Assert.Equal(7, Saves.Load<ProgressSave>(Name)?.Level);
        }

        // Finishing a save after such a crash replaces the leftover and the old record.
        Saves.Save(Name, fresh, false);
        _saves.Restart();
        Assert.Equal(8, Saves.Load<ProgressSave>(Name)!.Level);
        // The pattern also matches the dotted temporary name, so a single hit proves that the
        // leftover is gone as well.
        Assert.Single(Directory.GetFiles(_saves.DataPath, $"*{Name}*"));
        Assert.Empty(_saves.BrokenCopies(Name));
    }

    private static ProgressSave Sample() => new() { Level = 7, Name = "ok", Scores = [1, 2, 3] };

    private static byte[] Damaged(string damage)
    {
        var good = NrbfSerializer.SerializeToArray(new ProgressSave { Level = 3, Name = "long enough name", Scores = [5, 6, 7, 8] });
        switch (damage)
        {
            case "empty":
                return [];
            case "truncated after the header":
                // The NRBF stream header takes 17 bytes, one record type byte and four 4-byte
                // integers, so nothing of the object itself is left.
                return good[..17];
            case "truncated before the end record":
                return good[..^1];
            case "garbled second half":
                var garbled = (byte[])good.Clone();
                // The first half and the final byte stay intact, so the damage is met in the
                // middle of reading. With 200 bytes, indexes 100 to 198 are overwritten.
                for (var i = garbled.Length / 2; i < garbled.Length - 1; i++)
                {
                    garbled[i] = 0xEE;
                }

                return garbled;
            case "text file":
                return System.Text.Encoding.UTF8.GetBytes("{ \"level\": 3 }");
            case "image header":
                return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D];
            case "record of another class":
                return NrbfSerializer.SerializeToArray(new OtherSave());
            case "huge declared array length":
                // The 4 must equal the number of Scores in the good record above, since the array
                // is found by its length.
                return WithHugeArrayLength(good, 4);
            case "nesting deeper than any save":
                var deep = new ProgressSave();
                // Each pass wraps the previous record, giving 201 nested records with Level 199
                // outermost.
                for (var i = 0; i < 200; i++)
                {
                    deep = new ProgressSave { Level = i, Child = deep };
                }

                // The writer refuses graphs the default reader would refuse, so write this one with raised limits.
                return NrbfWriter.WriteToArray(deep.ToNrbf(), new NrbfReaderOptions { MaxDepth = 1000 });
            case "larger than the size limit":
                // A well-formed save, read with a limit of 256 bytes.
                return NrbfSerializer.SerializeToArray(new ProgressSave { Level = 3, Name = "big", Scores = Enumerable.Range(0, 200).ToList() });
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>Finds the int array record (type 15, element type Int32) of the given length and declares it huge.</summary>
    private static byte[] WithHugeArrayLength(byte[] payload, int length)
    {
        var bytes = (byte[])payload.Clone();
        // A match reads up to index i + 9, so the bound keeps ten bytes available. In those ten,
        // the type is at i, the length at i + 5 to i + 8, and the element type at i + 9.
        for (var i = 0; i + 10 <= bytes.Length; i++)
        {
            if (bytes[i] == 15 && BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i + 5)) == length && bytes[i + 9] == 8)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i + 5), int.MaxValue - 8);
                return bytes;
            }
        }

        // Failing here keeps the case from running on an undamaged payload if the format or the
        // sample changes.
        throw new InvalidOperationException("the payload has no int array of that length");
    }
}
