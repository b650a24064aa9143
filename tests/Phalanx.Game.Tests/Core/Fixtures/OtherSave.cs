/*
 * Writes and reads one string under a type name of its own, so a loader expecting another record
 * meets well-formed data that it must turn down by type.
 */
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>A record of another class, to check that loading refuses it.</summary>
public sealed class OtherSave : INrbfRecord<OtherSave>
{
    public const string TYPE_NAME = "Phalanx.Game.Tests.OtherSave";

    public string Id { get; set; } = "other";

    public static OtherSave FromNrbf(NrbfClass source)
    {
        source.ExpectType(TYPE_NAME);
        return new OtherSave { Id = source.GetString("_id") };
    }

    /// <summary>
    /// The member name must match the one FromNrbf reads.
    /// </summary>
    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 1).Add("_id", Id);
}
