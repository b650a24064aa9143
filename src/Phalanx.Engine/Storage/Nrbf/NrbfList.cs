using System.Globalization;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Lists in save records take the shape the .NET runtime itself gives a serialized
/// <c>List&lt;T&gt;</c>: a system class "System.Collections.Generic.List`1[[T, mscorlib, ...]]" with the
/// members <c>_items</c> (an array at least <c>_size</c> long), <c>_size</c> and <c>_version</c>.
/// Enumerations are stored as Int32 lists; lists of records or of other lists use an object array
/// and the element type System.Object.
/// </summary>
public static class NrbfList
{
    public const string TypeNamePrefix = "System.Collections.Generic.List`1[[";

    public const string ItemsMember = "_items";

    public const string SizeMember = "_size";

    public const string VersionMember = "_version";

    private const string CoreLibrarySuffix = ", mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>A list of primitives; an enumeration type is stored as its underlying integer type.</summary>
    public static NrbfClass Create<T>(IEnumerable<T> items)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(items);
        if (typeof(T).IsEnum)
        {
            // Typed even when empty, so every save of the same list has the same class shape.
            var underlying = Enum.GetUnderlyingType(typeof(T));
            var source = items.ToArray();
            var typed = Array.CreateInstance(underlying, source.Length);
            for (var i = 0; i < source.Length; i++)
            {
                typed.SetValue(Convert.ChangeType(source[i], underlying, CultureInfo.InvariantCulture), i);
            }

            return FromItems(typed);
        }

        if (NrbfPrimitives.CodeOf(typeof(T)) == NrbfPrimitiveType.None)
        {
            throw new ArgumentException($"'{typeof(T).Name}' is not a primitive of the save format.", nameof(items));
        }

        return FromItems(items.ToArray());
    }

    public static NrbfClass CreateStrings(IEnumerable<string?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return FromItems(items.ToArray());
    }

    public static NrbfClass CreateRecords<T>(IEnumerable<T> items)
        where T : INrbfRecord<T>
    {
        ArgumentNullException.ThrowIfNull(items);
        return FromItems(items.Select(static item => (object?)item?.ToNrbf()).ToArray());
    }

    /// <summary>
    /// A list of arbitrary values (each normalised as a member value would be). When every value is
    /// the same primitive, or every value is a string or null, the compact typed array is used.
    /// </summary>
    public static NrbfClass CreateObjects(IEnumerable<object?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return FromItems(NrbfArrays.Pack(items));
    }

    /// <summary>Wraps an array that already has one of the model's array types.</summary>
    public static NrbfClass FromItems(Array items)
    {
        ArgumentNullException.ThrowIfNull(items);
        string elementName;
        if (items is string?[])
        {
            elementName = "System.String";
        }
        else if (items.GetType() == typeof(object[]))
        {
            elementName = "System.Object";
        }
        else if (NrbfPrimitives.IsPrimitiveArray(items, out var code))
        {
            elementName = NrbfPrimitives.ClrName(code);
        }
        else
        {
            throw new ArgumentException($"'{items.GetType().Name}' is not an array type of the save format.", nameof(items));
        }

        return new NrbfClass(TypeNamePrefix + elementName + CoreLibrarySuffix, null, 3)
            .Add(ItemsMember, items)
            .Add(SizeMember, items.Length)
            .Add(VersionMember, 0);
    }

    public static bool IsList(NrbfClass value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.IsSystemClass && value.TypeName.StartsWith(TypeNamePrefix, StringComparison.Ordinal);
    }

    /// <summary>Checks the list shape; <paramref name="problem"/> says what is wrong when it fails.</summary>
    internal static bool TryGetParts(NrbfClass list, out Array items, out int size, out string problem)
    {
        items = Array.Empty<object?>();
        size = 0;
        if (!IsList(list))
        {
            problem = $"it is the class '{list.TypeName}'";
            return false;
        }

        if (!list.TryGet(ItemsMember, out var itemsValue) || itemsValue.Raw is not Array array)
        {
            problem = $"'{ItemsMember}' is missing or not an array";
            return false;
        }

        if (!list.TryGet(SizeMember, out var sizeValue) || sizeValue.Raw is not int count)
        {
            problem = $"'{SizeMember}' is missing or not an Int32";
            return false;
        }

        if (count < 0 || count > array.Length)
        {
            problem = $"'{SizeMember}' is {count} but '{ItemsMember}' holds {array.Length} elements";
            return false;
        }

        items = array;
        size = count;
        problem = string.Empty;
        return true;
    }
}
