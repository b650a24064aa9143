namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Maps in save records are a class of the engine library holding two parallel arrays,
/// <c>_keys</c> and <c>_values</c>, in insertion order. Enumeration keys are stored as Int32.
/// Each array is as compact as its contents allow (see <see cref="NrbfList.CreateObjects"/>).
/// </summary>
public static class NrbfMap
{
    public const string TypeName = "Phalanx.Engine.Storage.Map";

    public const string LibraryName = "Phalanx.Engine";

    public const string KeysMember = "_keys";

    public const string ValuesMember = "_values";

    /// <summary>
    /// Builds a map record. <paramref name="writeValue"/> turns each value into a model value
    /// (for example a list or another map); without it the values are stored as they are.
    /// </summary>
    public static NrbfClass Create<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> entries, Func<TValue, object?>? writeValue = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var keys = new List<object?>();
        var values = new List<object?>();
        foreach (var (key, value) in entries)
        {
            if (key is null)
            {
                throw new ArgumentException("A map key must not be null.", nameof(entries));
            }

            keys.Add(key);
            values.Add(writeValue is null ? value : writeValue(value));
        }

        return FromArrays(NrbfArrays.Pack(keys), NrbfArrays.Pack(values));
    }

    /// <summary>Wraps two arrays of equal length that already have array types of the model.</summary>
    public static NrbfClass FromArrays(Array keys, Array values)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(values);
        if (keys.Length != values.Length)
        {
            throw new ArgumentException($"A map needs as many values ({values.Length}) as keys ({keys.Length}).", nameof(values));
        }

        return new NrbfClass(TypeName, LibraryName, 2)
            .Add(KeysMember, keys)
            .Add(ValuesMember, values);
    }

    public static bool IsMap(NrbfClass value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return string.Equals(value.TypeName, TypeName, StringComparison.Ordinal)
            && string.Equals(value.LibraryName, LibraryName, StringComparison.Ordinal);
    }

    internal static bool TryGetParts(NrbfClass map, out Array keys, out Array values, out string problem)
    {
        keys = values = Array.Empty<object?>();
        if (!IsMap(map))
        {
            problem = $"it is the class '{map.TypeName}'";
            return false;
        }

        if (!map.TryGet(KeysMember, out var keysValue) || keysValue.Raw is not Array keyArray
            || !map.TryGet(ValuesMember, out var valuesValue) || valuesValue.Raw is not Array valueArray)
        {
            problem = $"'{KeysMember}' or '{ValuesMember}' is missing or not an array";
            return false;
        }

        if (keyArray.Length != valueArray.Length)
        {
            problem = $"it has {keyArray.Length} keys but {valueArray.Length} values";
            return false;
        }

        keys = keyArray;
        values = valueArray;
        problem = string.Empty;
        return true;
    }
}
