/*
 * Normalises the values, then picks the first array type that fits them all: typed primitive,
 * string, or plain object array.
 */
namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>Chooses the most compact array record for a sequence of model values.</summary>
internal static class NrbfArrays
{
    public static Array Pack(IEnumerable<object?> source)
    {
        var values = source.Select(NrbfPrimitives.Normalize).ToArray();
        if (values.Length == 0)
        {
            return values;
        }

        var allStrings = true;
        Type? primitiveType = values[0]?.GetType();
        foreach (var value in values)
        {
            allStrings &= value is null or string;
            // One null or one differing type rules out a primitive array for good: 1 and 2L
            // together stay an object array.
            if (primitiveType is not null && (value is null || value.GetType() != primitiveType))
            {
                primitiveType = null;
            }
        }

        if (primitiveType is not null && NrbfPrimitives.CodeOf(primitiveType) != NrbfPrimitiveType.None)
        {
            var typed = Array.CreateInstance(primitiveType, values.Length);
            Array.Copy(values, typed, values.Length);
            return typed;
        }

        // A sequence of nothing but nulls also passes the string test, so at least one real string
        // is required; otherwise it stays an object array.
        if (allStrings && values.Any(static v => v is not null))
        {
            var strings = new string?[values.Length];
            Array.Copy(values, strings, values.Length);
            return strings;
        }

        return values;
    }
}
