namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// A game record that saves itself as a class record and rebuilds itself from one. Reading builds
/// only the record types the caller names; nothing is ever created from a type name in a file.
/// </summary>
/// <typeparam name="TSelf">The implementing record type.</typeparam>
public interface INrbfRecord<TSelf>
    where TSelf : INrbfRecord<TSelf>
{
    /// <summary>
    /// Builds a record from a decoded class. Implementations check the class name
    /// (<see cref="NrbfClass.ExpectType"/>) and read members with the typed getters, which fail
    /// with <see cref="NrbfFormatException"/> naming the member when it is missing or mistyped.
    /// </summary>
    static abstract TSelf FromNrbf(NrbfClass source);

    NrbfClass ToNrbf();
}
