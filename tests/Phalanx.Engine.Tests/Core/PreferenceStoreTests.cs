/*
 * Tests the preference store against real files: values kept with their types, batched writes, and
 * recovery from damaged content. Each test has its own temporary folder and a log whose lines are
 * kept in memory, so it can check both the disk and what was reported. A restart is played by
 * opening a second store on the same path, which sees only what the first one flushed. Content
 * that cannot be used is set aside and logged, never thrown at the caller.
 */
using Phalanx.Engine.Storage;

namespace Phalanx.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// A new GUID per instance keeps tests that run in parallel out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "phalanx-prefs", Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    /// <summary>
    /// Hides the System.IO class of the same name inside this class, which is why file calls here
    /// are written out in full.
    /// </summary>
    private string File => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Recursive, because the folder may also hold files the store has set aside.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("current_level_key", 7);
        // A float cannot hold 16777217, which is 2^24 + 1, so the literal is already 16777216
        // before the store sees it. The value read back below is therefore exact, not a loss in
        // the file.
        store.SetFloat("soft_currency_key", 16777217f);
        store.SetString("GroupId_Key", "关卡");
        store.Flush();

        var again = new PreferenceStore(File, _log);
        Assert.Equal(7, again.GetInt("current_level_key"));
        Assert.Equal(16777216f, again.GetFloat("soft_currency_key"));
        Assert.Equal("关卡", again.GetString("GroupId_Key"));
        Assert.True(again.HasKey("GroupId_Key"));
        Assert.False(again.HasKey("missing"));
        Assert.Equal(5, again.GetInt("missing", 5));

        // A key read as another type gives the default, as a typed store would.
        Assert.Equal(0, again.GetInt("GroupId_Key"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreOnDiskToo()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("a", 1);
        // Puts an entry on disk first, so that the second flush has something to remove.
        store.Flush();
        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, new PreferenceStore(File, _log).Count);
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileReadable()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("a", 1);
        store.Flush();
        var good = System.IO.File.ReadAllBytes(File);

        // A crash during the next flush leaves a partial temporary file beside the store and the store untouched.
        var temp = Path.Combine(_dir, $".{PreferenceStore.FileName}.{Environment.ProcessId}.tmp");
        // Tries prefixes of the good file in steps of seven bytes, from an empty one upwards. A
        // new store must ignore the leftover each time and read 1 from the real file.
        for (var cut = 0; cut < good.Length; cut += 7)
        {
            System.IO.File.WriteAllBytes(temp, good.AsSpan(0, cut).ToArray());
            Assert.Equal(1, new PreferenceStore(File, _log).GetInt("a"));
        }

        // The next successful flush replaces both.
        store.SetInt("a", 2);
        store.Flush();
        Assert.Equal(2, new PreferenceStore(File, _log).GetInt("a"));
        Assert.False(System.IO.File.Exists(temp));
    }

    /// <summary>
    /// The cases are text that breaks off, an array at the top, a value of the wrong type, an
    /// unknown type name and control characters. No usable entry remains in any of them, so the
    /// count is zero throughout.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"a\": { \"int\": \"seven\" } }")]
    [InlineData("{ \"a\": { \"bool\": true } }")]
    [InlineData("\u0000\u0001garbage")]
    public void ADamagedFileIsKeptAsideAndReported(string text)
    {
        System.IO.File.WriteAllText(File, text);
        var store = new PreferenceStore(File, _log);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.RecoveredFrom);
        // The damaged text is preserved unchanged, so a user's data can still be recovered by
        // hand.
        Assert.Equal(text, System.IO.File.ReadAllText(store.RecoveredFrom!));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(store.RecoveredFrom!));

        // Recovery must leave a working store: it can still write to the usual path and be read
        // again.
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(File, _log).GetInt("fresh"));
    }

    [Fact]
    public void WritesAreCollectedUntilAFlushIsDue()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("a", 1);
        // Setting a value changes memory only; the file appears with the flush.
        Assert.False(System.IO.File.Exists(File));
        store.Flush();
        var stamp = System.IO.File.GetLastWriteTimeUtc(File);
        // Setting the same value again is no change, so the flush leaves the file and its write
        // time alone.
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(stamp, System.IO.File.GetLastWriteTimeUtc(File));
    }
    // Files that cannot be read at all: set aside whole, the store starts empty.
    [Theory]
    [InlineData("duplicate key", "{ \"b\": { \"int\": 1 }, \"b\": { \"int\": 2 } }", "b")]
    [InlineData("garbage", "not json at all", "")]
    [InlineData("a string at the top", "\"prefs\"", "not a JSON object")]
    [InlineData("nesting", "{ \"b\": [[[[[[[[[[[[1]]]]]]]]]]]] }", "depth")]
    public void AnUnreadableFileIsSetAsideWholeWithTheCause(string label, string text, string cause)
    {
        System.IO.File.WriteAllText(File, text);
        var store = new PreferenceStore(File, _log);
        Assert.Equal(0, store.Count);
        // The file is moved away and not copied, so nothing is left at the usual path. The label
        // only names the case when this fails.
        Assert.False(System.IO.File.Exists(File), label);
        Assert.Equal(text, System.IO.File.ReadAllText(store.RecoveredFrom!));
        var error = Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(store.RecoveredFrom!, error.Message);
        Assert.Contains(cause, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    // Single entries that cannot be used: dropped with their cause, the others kept, the file copied aside.
    [Theory]
    [InlineData("{ \"bad\": { \"int\": null } }", "null")]
    [InlineData("{ \"bad\": null }", "null")]
    [InlineData("{ \"bad\": { \"int\": 1.5 } }", "1.5")]
    [InlineData("{ \"bad\": { \"int\": 99999999999 } }", "32-bit")]
    [InlineData("{ \"bad\": { \"float\": \"NaN\" } }", "finite")]
    [InlineData("{ \"bad\": { \"float\": \"-Infinity\" } }", "finite")]
    [InlineData("{ \"bad\": { \"float\": 1e39 } }", "finite")]
    [InlineData("{ \"bad\": { \"float\": true } }", "not a number")]
    [InlineData("{ \"bad\": { \"string\": 5 } }", "not a string")]
    [InlineData("{ \"bad\": { \"int\": 1, \"float\": 2 } }", "more than one")]
    [InlineData("{ \"bad\": { } }", "no typed value")]
    public void AnUnusableEntryIsDroppedWithItsCauseAndTheRestIsKept(string entry, string cause)
    {
        // Cuts the outer closing brace and adds a sound entry after the bad one: { "bad": null }
        // becomes { "bad": null, "good": { "int": 7 } }. The sound entry comes last, so reading
        // must go on past the bad one.
        var text = entry[..entry.LastIndexOf('}')].TrimEnd() + ", \"good\": { \"int\": 7 } }";
        System.IO.File.WriteAllText(File, text);
        var store = new PreferenceStore(File, _log);
        Assert.Equal(7, store.GetInt("good"));
        Assert.False(store.HasKey("bad"));
        Assert.Equal(1, store.DroppedEntries);
        Assert.Equal(text, System.IO.File.ReadAllText(store.RecoveredFrom!));
        var error = Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'bad'", error.Message);
        Assert.Contains(cause, error.Message);

        // The next flush writes a clean file that loads without complaint.
        store.Flush();
        // No value was set since loading, yet the flush has to write: if the bad entry stayed on
        // disk, this second load would report it again.
        var again = new PreferenceStore(File, _log);
        Assert.Equal(7, again.GetInt("good"));
        // Both stores log to the same sink, so a single error in total means the second load added
        // none.
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AFileOverTheSizeCapIsNotReadAndIsSetAside()
    {
        // The padding alone is as long as the cap, and the text around it takes the file over. The
        // JSON is valid, so size is the only ground for refusal.
        System.IO.File.WriteAllText(File, "{ \"pad\": { \"string\": \"" + new string('x', (int)PreferenceStore.MaxBytes) + "\" } }");
        var store = new PreferenceStore(File, _log);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.RecoveredFrom);
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void ANonFiniteFloatIsRefusedWithALogLineAndTheOldValueStays()
    {
        var store = new PreferenceStore(File, _log);
        store.SetFloat("coins", 12f);
        // Each refused value logs its own error, which makes two, and 12 stays both in memory and
        // in the flushed file.
        store.SetFloat("coins", float.NaN);
        store.SetFloat("coins", float.PositiveInfinity);
        Assert.Equal(12f, store.GetFloat("coins"));
        Assert.Equal(2, _lines.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("coins", StringComparison.Ordinal)));
        store.Flush();
        Assert.Equal(12f, new PreferenceStore(File, _log).GetFloat("coins"));
    }
}
