namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// A class record of the binary format held as plain data: a type name, the library that defines it
/// (none for system classes such as lists) and its members in declaration order. Reading a file only
/// ever produces these; game records convert themselves from and to them.
/// </summary>
public sealed class NrbfClass
{
    private readonly List<NrbfMember> _members;

    /// <param name="typeName">Full type name, for example "Game.LevelsController+Data".</param>
    /// <param name="libraryName">The defining library, or null for a system class.</param>
    /// <param name="capacity">Expected member count.</param>
    public NrbfClass(string typeName, string? libraryName, int capacity = 4)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        if (libraryName is { Length: 0 })
        {
            throw new ArgumentException("A library name must not be empty; pass null for a system class.", nameof(libraryName));
        }

        TypeName = typeName;
        LibraryName = libraryName;
        _members = new List<NrbfMember>(capacity);
    }

    public string TypeName { get; }

    public string? LibraryName { get; }

    public bool IsSystemClass => LibraryName is null;

    public IReadOnlyList<NrbfMember> Members => _members;

    /// <summary>Appends a member. Enumerations are stored as their underlying integer value.</summary>
    public NrbfClass Add(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"Class '{TypeName}' already has a member '{name}'.", nameof(name));
        }

        _members.Add(new NrbfMember(name, NrbfPrimitives.Normalize(value)));
        return this;
    }

    /// <summary>Appends a member holding a record converted with its own <c>ToNrbf</c>, or null.</summary>
    public NrbfClass AddRecord<T>(string name, T? record)
        where T : class, INrbfRecord<T>
        => Add(name, record?.ToNrbf());

    /// <summary>Appends a member the decoder has already checked, skipping normalisation.</summary>
    internal void AddDecoded(string name, object? value) => _members.Add(new NrbfMember(name, value));

    public bool HasMember(string name) => IndexOf(name) >= 0;

    /// <summary>The member's value as a typed view; fails when the file lacks the member.</summary>
    public NrbfValue Get(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new NrbfFormatException($"Class '{TypeName}' has no member '{name}'.");
        }

        return NrbfValue.OfMember(_members[index].Value, this, name);
    }

    public bool TryGet(string name, out NrbfValue value)
    {
        var index = IndexOf(name);
        value = index < 0 ? default : NrbfValue.OfMember(_members[index].Value, this, name);
        return index >= 0;
    }

    public int GetInt32(string name) => Get(name).AsInt32();

    public long GetInt64(string name) => Get(name).AsInt64();

    public float GetSingle(string name) => Get(name).AsSingle();

    public double GetDouble(string name) => Get(name).AsDouble();

    public bool GetBoolean(string name) => Get(name).AsBoolean();

    public byte GetByte(string name) => Get(name).AsByte();

    public string GetString(string name) => Get(name).AsString();

    public string? GetStringOrNull(string name) => Get(name).AsStringOrNull();

    public TEnum GetEnum<TEnum>(string name)
        where TEnum : struct, Enum
        => Get(name).AsEnum<TEnum>();

    public NrbfClass GetClass(string name) => Get(name).AsClass();

    public NrbfClass? GetClassOrNull(string name) => Get(name).AsClassOrNull();

    public T GetRecord<T>(string name)
        where T : INrbfRecord<T>
        => Get(name).AsRecord<T>();

    public T? GetRecordOrNull<T>(string name)
        where T : class, INrbfRecord<T>
        => Get(name).AsRecordOrNull<T>();

    /// <summary>Fails unless this record is of the given type; record readers call it first.</summary>
    public NrbfClass ExpectType(string typeName)
    {
        if (!string.Equals(TypeName, typeName, StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"Expected a record of class '{typeName}' but found '{TypeName}'.");
        }

        return this;
    }

    public override string ToString() => $"{TypeName} ({_members.Count} members)";

    private int IndexOf(string name)
    {
        var members = _members;
        for (var i = 0; i < members.Count; i++)
        {
            if (string.Equals(members[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
