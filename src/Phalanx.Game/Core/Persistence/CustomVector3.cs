/*
 * Carries a Vector3 to and from a saved NRBF record, with ToNrbf and FromNrbf using the same type
 * name and member names so that each can read what the other wrote.
 */
using System.Numerics;
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Core.Persistence;

/// <summary>A 3-component vector as saved in records.</summary>
public sealed class CustomVector3 : INrbfRecord<CustomVector3>
{
    public const string TYPE_NAME = "CustomVector3";

    /// <summary>
    /// These names are saved as member names through nameof; a rename would stop matching existing
    /// records.
    /// </summary>
    public float x;
    public float y;
    public float z;

    public CustomVector3()
    {
    }

    public CustomVector3(Vector3 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
    }

    public Vector3 ToVector3() => new(x, y, z);

    public static implicit operator Vector3(CustomVector3 value) => value.ToVector3();

    public static CustomVector3 FromNrbf(NrbfClass source)
    {
        source.ExpectType(TYPE_NAME);
        return new CustomVector3 { x = source.GetSingle(nameof(x)), y = source.GetSingle(nameof(y)), z = source.GetSingle(nameof(z)) };
    }

    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 3).Add(nameof(x), x).Add(nameof(y), y).Add(nameof(z), z);
}
