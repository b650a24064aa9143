using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Reads a binary-format payload into the plain record model. Decoding is done by the runtime's
/// safe decoder, which never loads or creates a type named by the payload; this reader adds the
/// size, nesting and count limits of <see cref="NrbfReaderOptions"/>, rejects reference cycles, and
/// turns every kind of malformed input into an <see cref="NrbfFormatException"/>. It stops right after
/// the end record, so bytes left behind by an earlier, longer save are never read.
/// </summary>
public static class NrbfReader
{
    /// <summary>Reads one payload from the stream's position; its root must be a class record.</summary>
    public static NrbfClass Read(Stream stream, NrbfReaderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        options ??= NrbfReaderOptions.Default;
        var source = new NrbfBoundedStream(stream, options.MaxBytes);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            var decoderOptions = new PayloadOptions { TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 } };
            root = NrbfDecoder.Decode(source, out records, decoderOptions, leaveOpen: true);
        }
        catch (Exception ex) when (ex is not NrbfFormatException && source.SourceFailure is null)
        {
            throw new NrbfFormatException($"The save data is not a readable payload: {ex.Message}", ex);
        }

        if (records.Count > options.MaxRecords)
        {
            throw new NrbfFormatException($"The payload holds {records.Count} records, more than the limit of {options.MaxRecords}.");
        }

        if (root is not ClassRecord rootClass)
        {
            throw new NrbfFormatException($"The payload's root record is {root.RecordType}, expected a class record.");
        }

        try
        {
            return new NrbfRecordConverter(options).ConvertClass(rootClass, 1);
        }
        catch (Exception ex) when (ex is not NrbfFormatException)
        {
            throw new NrbfFormatException($"The payload's record graph is invalid: {ex.Message}", ex);
        }
    }

    public static NrbfClass Read(byte[] payload, NrbfReaderOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(payload);
        using var stream = new MemoryStream(payload, writable: false);
        return Read(stream, options);
    }
}
