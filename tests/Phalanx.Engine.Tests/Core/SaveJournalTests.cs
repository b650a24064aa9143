/*
 * Checks how a save folder is brought back in order after an interrupted write, working on real
 * files in a temporary folder. Tests put a journal in the folder by hand, call SaveJournal.Recover
 * and then look at the files, the return value and the captured log lines. Damaged supplies
 * journals that must be turned down, some of them made by Hostile with a matching checksum. The
 * last two tests cover the name check in Commit and the removal of leftover temporary files.
 */
using System.Text;
using Phalanx.Engine.Storage;

namespace Phalanx.Engine.Tests.Core;

public sealed class SaveJournalTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder, which Dispose deletes with all it holds.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "phalanx-journal", Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly ManualClock _clock = new();

    public SaveJournalTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AJournalLeftByAKillIsReplayedOnceAndDeleted()
    {
        File.WriteAllText(Path.Combine(_dir, "a.dat"), "old a");
        // One entry replaces a file that exists and the other creates a file that does not, so the
        // replay has to manage both.
        var files = new List<(string, byte[])> { ("a.dat", "new a"u8.ToArray()), ("b.dat", "new b"u8.ToArray()) };
        File.WriteAllBytes(Path.Combine(_dir, SaveJournal.FileName), SaveJournal.Encode(files));

        Assert.True(SaveJournal.Recover(_dir, _log, _clock));
        Assert.Equal("new a", File.ReadAllText(Path.Combine(_dir, "a.dat")));
        Assert.Equal("new b", File.ReadAllText(Path.Combine(_dir, "b.dat")));
        Assert.False(File.Exists(Path.Combine(_dir, SaveJournal.FileName)));
        // False here means that there was nothing to replay. A damaged journal gives false as
        // well, so the test for those also looks at the file kept aside and at the log.
        Assert.False(SaveJournal.Recover(_dir, _log, _clock));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = SaveJournal.Encode([("a.dat", "new a"u8.ToArray())]);
        var flipped = good.ToArray();
        // XOR with 0xFF inverts all the bits of the byte, so it is sure to differ whatever it
        // held. The change is made to a copy, which keeps the good bytes intact for the truncated
        // case.
        flipped[10] ^= 0xFF;
        return new()
        {
            { "empty", [] },
            { "truncated", good[..^5] },
            { "a flipped byte", flipped },
            { "text", Encoding.UTF8.GetBytes("hello, this is not a journal at all, not even close to one") },
            { "a path outside the folder", Hostile("../escape.dat") },
            { "a sub-folder path", Hostile("sub/a.dat") },
            { "the journal itself", Hostile(SaveJournal.FileName) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrHostileJournalIsKeptAsideAndChangesNothing(string label, byte[] bytes)
    {
        File.WriteAllText(Path.Combine(_dir, "a.dat"), "old a");
        File.WriteAllBytes(Path.Combine(_dir, SaveJournal.FileName), bytes);

        Assert.False(SaveJournal.Recover(_dir, _log, _clock), label);
        Assert.Equal("old a", File.ReadAllText(Path.Combine(_dir, "a.dat")));
        Assert.False(File.Exists(Path.Combine(_dir, SaveJournal.FileName)));
        // Only the "../escape.dat" case could create this file, one level above the test's folder.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "escape.dat")));
        Assert.Single(Directory.GetFiles(_dir, SaveJournal.FileName + ".broken-*"));
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void CommitRefusesANameOutsideTheFolder() =>
        Assert.Throws<ArgumentException>(() => SaveJournal.Commit(_dir, [("../x.dat", [1])]));

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAndOthersStay()
    {
        File.WriteAllText(Path.Combine(_dir, ".prefs.json.123.tmp"), "half");
        File.WriteAllText(Path.Combine(_dir, "levels_data.dat"), "keep");
        Assert.Equal(1, AtomicFile.RemoveLeftovers(_dir, _log));
        Assert.Equal(new[] { Path.Combine(_dir, "levels_data.dat") }, Directory.GetFiles(_dir));
    }

    // A journal with a valid checksum whose entry names a path the encoder would refuse.
    private static byte[] Hostile(string name)
    {
        // The encoder gets a name of q's as long as the wanted one, 13 for "../escape.dat", so the
        // real name can be written over it without shifting a byte. The last 32 bytes, the size of
        // a SHA-256 hash, are cut off and computed again over the changed body. Without that the
        // checksum would give the journal away before its path was looked at. Names must be ASCII
        // for characters and bytes to match in number.
        var template = SaveJournal.Encode([(new string('q', name.Length), "x"u8.ToArray())]);
        var body = template[..^32];
        var text = Encoding.UTF8.GetBytes(name);
        var at = body.AsSpan().IndexOf(Encoding.UTF8.GetBytes(new string('q', name.Length)));
        text.CopyTo(body, at);
        return [.. body, .. System.Security.Cryptography.SHA256.HashData(body)];
    }
}
