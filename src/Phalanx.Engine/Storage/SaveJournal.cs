using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Phalanx.Engine.Storage;

/// <summary>
/// Replaces several files of the data folder as one change. The new contents are first written, whole and
/// with a checksum, to one journal file (itself replaced atomically); then each file is replaced; then the
/// journal is deleted. A start-up that finds a journal replays it (<see cref="Recover"/>), so a kill at any
/// moment leaves either every file old (no journal yet) or every file new (journal replayed).
/// </summary>
public static class SaveJournal
{
    public const string FileName = "save.journal";

    /// <summary>Far above a journal of every save at its size limit plus the preferences.</summary>
    public const long MaxBytes = 80L * 1024 * 1024;

    private static readonly byte[] Magic = "PHXJ"u8.ToArray();
    private const byte Version = 1;
    private const int HashBytes = 32;

    /// <summary>Writes the journal, replaces every file, deletes the journal. A write failure propagates.</summary>
    public static void Commit(string folder, IReadOnlyList<(string Name, byte[] Bytes)> files, StorageMonitor? monitor = null)
    {
        foreach (var (name, _) in files)
        {
            if (!IsPlainName(name))
            {
                throw new ArgumentException($"'{name}' is not a plain file name.", nameof(files));
            }
        }

        var journal = Path.Combine(folder, FileName);
        AtomicFile.WriteAllBytes(journal, Encode(files), monitor);
        Apply(folder, files, monitor);
        File.Delete(journal);
    }

    /// <summary>
    /// Replays a journal left by an interrupted commit, then deletes it. A damaged journal (it cannot be
    /// complete, since it is replaced atomically, unless the disk lost it) is kept aside and reported, and
    /// the files stay as they are. Returns true when a journal was replayed.
    /// </summary>
    public static bool Recover(string folder, Log log, IClock clock, StorageMonitor? monitor = null)
    {
        var journal = Path.Combine(folder, FileName);
        if (!File.Exists(journal))
        {
            return false;
        }

        var length = new FileInfo(journal).Length;
        var files = length <= MaxBytes ? Decode(File.ReadAllBytes(journal), out var problem) : Fail($"it is larger than {MaxBytes} bytes", out problem);
        if (files is null)
        {
            var aside = AtomicFile.KeepAside(journal, clock);
            log.Error($"Save journal '{journal}' is damaged ({problem}); it was kept as '{aside}' and the saves stay as they were.");
            return false;
        }

        Apply(folder, files, monitor);
        File.Delete(journal);
        log.Info($"Finished an interrupted save from '{journal}': {string.Join(", ", files.Select(f => f.Name))}.");
        return true;
    }

    internal static byte[] Encode(IReadOnlyList<(string Name, byte[] Bytes)> files)
    {
        using var buffer = new MemoryStream();
        buffer.Write(Magic);
        buffer.WriteByte(Version);
        WriteInt(buffer, files.Count);
        foreach (var (name, bytes) in files)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            WriteInt(buffer, nameBytes.Length);
            buffer.Write(nameBytes);
            WriteInt(buffer, bytes.Length);
            buffer.Write(bytes);
        }

        buffer.Write(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
        return buffer.ToArray();
    }

    internal static List<(string Name, byte[] Bytes)>? Decode(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        if (data.Length < Magic.Length + 1 + 4 + HashBytes || !data[..Magic.Length].SequenceEqual(Magic) || data[Magic.Length] != Version)
        {
            return Fail("it is not a save journal of this version", out problem);
        }

        var body = data[..^HashBytes];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(data[^HashBytes..]))
        {
            return Fail("its checksum does not match", out problem);
        }

        var at = Magic.Length + 1;
        var count = ReadInt(body, ref at);
        var files = new List<(string, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var nameLength = ReadInt(body, ref at);
            if (nameLength < 1 || nameLength > 255 || at + nameLength > body.Length)
            {
                return Fail($"entry {i} has a bad name length", out problem);
            }

            var name = Encoding.UTF8.GetString(body.Slice(at, nameLength));
            at += nameLength;
            if (!IsPlainName(name))
            {
                return Fail($"entry {i} names '{name}', which is not a plain file name of the data folder", out problem);
            }

            var length = ReadInt(body, ref at);
            if (length < 0 || at + length > body.Length)
            {
                return Fail($"entry {i} ('{name}') has a bad length", out problem);
            }

            files.Add((name, body.Slice(at, length).ToArray()));
            at += length;
        }

        return at == body.Length ? files : Fail("it has bytes after its last entry", out problem);
    }

    private static void Apply(string folder, IReadOnlyList<(string Name, byte[] Bytes)> files, StorageMonitor? monitor)
    {
        foreach (var (name, bytes) in files)
        {
            AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes, monitor);
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', ':']) < 0 &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != FileName;

    private static List<(string Name, byte[] Bytes)>? Fail(string message, out string? problem)
    {
        problem = message;
        return null;
    }

    private static void WriteInt(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }

    private static int ReadInt(ReadOnlySpan<byte> data, ref int at)
    {
        if (at + 4 > data.Length)
        {
            at = data.Length + 1;
            return -1;
        }

        var value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
        at += 4;
        return value;
    }
}
