namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>Saves and loads whole game records as binary-format payloads.</summary>
public static class NrbfSerializer
{
    public static void Serialize<T>(Stream stream, T record)
        where T : INrbfRecord<T>
    {
        ArgumentNullException.ThrowIfNull(record);
        NrbfWriter.Write(stream, record.ToNrbf());
    }

    public static byte[] SerializeToArray<T>(T record)
        where T : INrbfRecord<T>
    {
        ArgumentNullException.ThrowIfNull(record);
        return NrbfWriter.WriteToArray(record.ToNrbf());
    }

    /// <summary>
    /// Reads one payload from the stream's position and builds the record from its root class.
    /// Bytes after the payload's end record are left unread.
    /// </summary>
    public static T Deserialize<T>(Stream stream, NrbfReaderOptions? options = null)
        where T : INrbfRecord<T>
        => T.FromNrbf(NrbfReader.Read(stream, options));

    public static T Deserialize<T>(byte[] payload, NrbfReaderOptions? options = null)
        where T : INrbfRecord<T>
        => T.FromNrbf(NrbfReader.Read(payload, options));
}
