/*
 * Wraps one stored object together with a note of where it came from, so that a failed read can
 * name the spot. OfMember makes the view of a class member; the list, array and map readers make
 * views of the items inside it, passing their own Location down as the owner text. Scalar
 * accessors test the runtime type of Raw and throw through Mismatch. List and map accessors first
 * get their arrays from ListParts or MapParts, which turn a malformed record into a format error.
 * AsRecord and its relatives hand the class to the record type's own FromNrbf.
 */
using System.Runtime.CompilerServices;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// A read-only, typed view of one value of a decoded record graph: a member, a list or array element,
/// or a map key or value. Every accessor checks the stored kind exactly (an Int32 member is not a valid
/// Int64) and fails with an <see cref="NrbfFormatException"/> that says where the value sits.
/// </summary>
public readonly struct NrbfValue
{
    /// <summary>
    /// Tells Location how to read the other fields: Member takes _owner as an NrbfClass together
    /// with _member, while the other roles take _owner as text together with _index.
    /// </summary>
    private enum Role : byte
    {
        Member,
        Element,
        Key,
        Value,
    }

    /// <summary>
    /// An NrbfClass for a member, otherwise the parent's Location string. The texts nest, so an
    /// item may read "element 2 of member 'Items' of class 'Bag'".
    /// </summary>
    private readonly object? _owner;
    private readonly string? _member;
    private readonly int _index;
    private readonly Role _role;

    private NrbfValue(object? raw, object? owner, string? member, int index, Role role)
    {
        Raw = raw;
        _owner = owner;
        _member = member;
        _index = index;
        _role = role;
    }

    /// <summary>The stored value: a primitive, string, null, <see cref="NrbfClass"/> or array.</summary>
    public object? Raw { get; }

    public bool IsNull => Raw is null;

    /// <summary>Where the value sits, for error messages.</summary>
    public string Location => _role switch
    {
        Role.Member => $"member '{_member}' of class '{((NrbfClass)_owner!).TypeName}'",
        Role.Element => $"element {_index} of {_owner}",
        Role.Key => $"key {_index} of {_owner}",
        _ => $"value {_index} of {_owner}",
    };

    public int AsInt32() => Raw is int v ? v : throw Mismatch("Int32");

    public long AsInt64() => Raw is long v ? v : throw Mismatch("Int64");

    public float AsSingle() => Raw is float v ? v : throw Mismatch("Single");

    public double AsDouble() => Raw is double v ? v : throw Mismatch("Double");

    public bool AsBoolean() => Raw is bool v ? v : throw Mismatch("Boolean");

    public byte AsByte() => Raw is byte v ? v : throw Mismatch("Byte");

    /// <summary>
    /// A null fails here as a mismatch; AsStringOrNull lets it through.
    /// </summary>
    public string AsString() => Raw as string ?? throw Mismatch("String");

    public string? AsStringOrNull() => Raw is null or string ? (string?)Raw : throw Mismatch("String or null");

    /// <summary>Reads an enumeration written as its underlying integer; undefined values are rejected.</summary>
    public TEnum AsEnum<TEnum>()
        where TEnum : struct, Enum
    {
        TEnum result;
        // Unsafe.As reinterprets the four bytes without boxing, so the underlying type must be
        // exactly int: a uint enumeration has the same size but takes the other branch.
        if (Unsafe.SizeOf<TEnum>() == sizeof(int) && Enum.GetUnderlyingType(typeof(TEnum)) == typeof(int))
        {
            var raw = AsInt32();
            result = Unsafe.As<int, TEnum>(ref raw);
        }
        else
        {
            var underlying = Enum.GetUnderlyingType(typeof(TEnum));
            // The stored integer must have the enumeration's own underlying type: a byte-based
            // enumeration stored as Int32 is refused, not narrowed.
            if (Raw is null || Raw.GetType() != underlying)
            {
                throw Mismatch(underlying.Name);
            }

            result = (TEnum)Enum.ToObject(typeof(TEnum), Raw);
        }

        // IsDefined looks for a member with exactly this value, so combined flags count as
        // undefined unless the combination is declared: with only 1 and 2 declared, 3 is refused.
        if (!Enum.IsDefined(result))
        {
            throw new NrbfFormatException($"{Capitalized()} holds {Raw}, which is not a defined {typeof(TEnum).Name}.");
        }

        return result;
    }

    public NrbfClass AsClass() => Raw as NrbfClass ?? throw Mismatch("class");

    public NrbfClass? AsClassOrNull() => Raw is null or NrbfClass ? (NrbfClass?)Raw : throw Mismatch("class or null");

    public T AsRecord<T>()
        where T : INrbfRecord<T>
        => T.FromNrbf(AsClass());

    /// <summary>
    /// A stored null gives null without calling FromNrbf; a value that is neither null nor a class
    /// still fails.
    /// </summary>
    public T? AsRecordOrNull<T>()
        where T : class, INrbfRecord<T>
        => AsClassOrNull() is { } c ? T.FromNrbf(c) : null;

    /// <summary>A primitive array of exactly element type <typeparamref name="T"/>.</summary>
    public T[] AsPrimitiveArray<T>()
        where T : struct
        => Raw as T[] ?? throw Mismatch($"{typeof(T).Name} array");

    /// <summary>The elements of any array value (primitive, string or object array).</summary>
    public IReadOnlyList<NrbfValue> AsArray()
    {
        var items = Raw as Array ?? throw Mismatch("array");
        return Elements(items, items.Length, Location);
    }

    /// <summary>The elements of a list record (see <see cref="NrbfList"/>).</summary>
    public IReadOnlyList<NrbfValue> AsList()
    {
        var (items, size) = ListParts();
        // Only the first size slots are read; anything behind them in the backing array is
        // ignored.
        return Elements(items, size, Location);
    }

    public List<T> AsList<T>(Func<NrbfValue, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var (items, size) = ListParts();
        // Built once and shared by the views, so the text is not put together again for each
        // element.
        var location = Location;
        var result = new List<T>(size);
        for (var i = 0; i < size; i++)
        {
            result.Add(read(new NrbfValue(ElementAt(items, i), location, null, i, Role.Element)));
        }

        return result;
    }

    public List<int> AsInt32List()
    {
        var (items, size) = ListParts();
        // A backing int[] is copied as a block, with no view or delegate call per element. The
        // segment limits the copy: a size of 3 over an array of 4 yields three numbers.
        if (items is int[] ints)
        {
            return new List<int>(new ArraySegment<int>(ints, 0, size));
        }

        // Other backing arrays are read one by one, which accepts an object array of boxed ints
        // and names the first element that is not an Int32.
        return AsList(static v => v.AsInt32());
    }

    public List<string> AsStringList() => AsList(static v => v.AsString());

    public List<TEnum> AsEnumList<TEnum>()
        where TEnum : struct, Enum
        => AsList(static v => v.AsEnum<TEnum>());

    public List<T> AsRecordList<T>()
        where T : INrbfRecord<T>
        => AsList(static v => v.AsRecord<T>());

    /// <summary>The entries of a map record (see <see cref="NrbfMap"/>), in stored order.</summary>
    public IReadOnlyList<KeyValuePair<NrbfValue, NrbfValue>> AsMap()
    {
        var (keys, values) = MapParts();
        var location = Location;
        // Keys and values are parallel arrays, so entry i pairs keys[i] with values[i], and the
        // key count sets the length.
        var result = new KeyValuePair<NrbfValue, NrbfValue>[keys.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new KeyValuePair<NrbfValue, NrbfValue>(
                new NrbfValue(ElementAt(keys, i), location, null, i, Role.Key),
                new NrbfValue(ElementAt(values, i), location, null, i, Role.Value));
        }

        return result;
    }

    /// <summary>Reads a map record into a dictionary; a repeated key is a format error.</summary>
    public Dictionary<TKey, TValue> AsDictionary<TKey, TValue>(Func<NrbfValue, TKey> readKey, Func<NrbfValue, TValue> readValue)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(readKey);
        ArgumentNullException.ThrowIfNull(readValue);
        var (keys, values) = MapParts();
        var location = Location;
        var result = new Dictionary<TKey, TValue>(keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            // The key is read before its value, so when both are bad the error names the key.
            var key = readKey(new NrbfValue(ElementAt(keys, i), location, null, i, Role.Key));
            var value = readValue(new NrbfValue(ElementAt(values, i), location, null, i, Role.Value));
            // The comparison is on what readKey returned, so two different stored keys that it
            // maps to equal results also count as a repeat.
            if (!result.TryAdd(key, value))
            {
                throw new NrbfFormatException($"Key {i} of {location} repeats the key '{key}'.");
            }
        }

        return result;
    }

    /// <summary>
    /// A member has no index, hence the 0. The owner is kept as an object rather than text, so
    /// reading a good scalar member builds no string.
    /// </summary>
    internal static NrbfValue OfMember(object? raw, NrbfClass owner, string member)
        => new(raw, owner, member, 0, Role.Member);

    private static NrbfValue[] Elements(Array items, int count, string location)
    {
        var result = new NrbfValue[count];
        for (var i = 0; i < count; i++)
        {
            result[i] = new NrbfValue(ElementAt(items, i), location, null, i, Role.Element);
        }

        return result;
    }

    /// <summary>
    /// A string[] also matches object?[] through covariance, so string and object arrays are
    /// indexed directly; GetValue serves arrays that match neither pattern and boxes their
    /// elements.
    /// </summary>
    private static object? ElementAt(Array items, int index) => items switch
    {
        object?[] objects => objects[index],
        int[] ints => ints[index],
        _ => items.GetValue(index),
    };

    private (Array Items, int Size) ListParts()
    {
        // AsClass comes first, so a null or a scalar is reported as a type mismatch, and only a
        // class with unusable contents as an invalid list.
        var list = AsClass();
        if (!NrbfList.TryGetParts(list, out var items, out var size, out var problem))
        {
            throw new NrbfFormatException($"{Capitalized()} is not a valid list: {problem}.");
        }

        return (items, size);
    }

    private (Array Keys, Array Values) MapParts()
    {
        var map = AsClass();
        if (!NrbfMap.TryGetParts(map, out var keys, out var values, out var problem))
        {
            throw new NrbfFormatException($"{Capitalized()} is not a valid map: {problem}.");
        }

        return (keys, values);
    }

    private NrbfFormatException Mismatch(string expected)
        => new($"{Capitalized()} is {NrbfPrimitives.Describe(Raw)}, expected {expected}.");

    /// <summary>
    /// Location starts in lower case because it is also used in mid-sentence; raising its first
    /// letter lets it open a message.
    /// </summary>
    private string Capitalized()
    {
        var location = Location;
        return char.ToUpperInvariant(location[0]) + location[1..];
    }
}
