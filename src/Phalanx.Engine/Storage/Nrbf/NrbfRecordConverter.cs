/*
 * Walks the decoded record graph depth first, starting at ConvertClass for the root, and rebuilds
 * classes and arrays as plain objects. ConvertValue and ConvertRecord pick the path by record
 * kind, and ConvertClass and ConvertArray call back into them for nested values. Both bracket
 * their work with Enter and Leave, which keep the set of records in progress and the cache of
 * finished ones. The cache is keyed by record id and the element total runs on, so a converter
 * serves one payload only.
 */
using System.Formats.Nrbf;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Turns the decoder's records into the plain model, one payload at a time. A record referenced
/// twice becomes one shared instance; a record that refers back to itself is rejected, since no save
/// record is cyclic and a cycle could not be turned into plain data.
/// </summary>
internal sealed class NrbfRecordConverter
{
    private const string CoreLibraryName = "mscorlib";

    private readonly NrbfReaderOptions _options;
    /// <summary>
    /// Filled only by Leave, so an id found here has its full result; a record still being built is
    /// in _open instead.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _converted = new();
    private readonly HashSet<SerializationRecordId> _open = new();
    /// <summary>
    /// Sum of the declared array lengths so far. It is a long, so adding int lengths cannot wrap
    /// round before the limit check.
    /// </summary>
    private long _arrayElements;

    public NrbfRecordConverter(NrbfReaderOptions options)
    {
        _options = options;
    }

    public NrbfClass ConvertClass(ClassRecord record, int depth)
    {
        // The cache is looked up before Enter, because a finished record met again is a legal
        // shared reference, not a cycle.
        if (_converted.TryGetValue(record.Id, out var done))
        {
            return (NrbfClass)done;
        }

        Enter(record.Id, depth, record.TypeName.FullName);
        var result = new NrbfClass(record.TypeName.FullName, LibraryOf(record));
        foreach (var name in record.MemberNames)
        {
            // Members sit one level below their class: with the root at depth 1, a class held by
            // the root is checked at depth 2.
            result.AddDecoded(name, ConvertValue(record.GetRawValue(name), depth + 1));
        }

        Leave(record.Id, result);
        return result;
    }

    private static string? LibraryOf(ClassRecord record)
    {
        var assembly = record.TypeName.AssemblyName;
        if (record.RecordType == SerializationRecordType.SystemClassWithMembersAndTypes || assembly is null)
        {
            return null;
        }

        // Core library classes get a null library name in the model. The writer refuses mscorlib
        // as a library name, so a class that kept it could not be saved again.
        return string.Equals(assembly.Name, CoreLibraryName, StringComparison.Ordinal) ? null : assembly.FullName;
    }

    private object? ConvertValue(object? raw, int depth) => raw switch
    {
        null => null,
        SerializationRecord record => ConvertRecord(record, depth),
        _ => CheckedPrimitive(raw),
    };

    private object? ConvertRecord(SerializationRecord record, int depth) => record switch
    {
        PrimitiveTypeRecord primitive => CheckedPrimitive(primitive.Value),
        ClassRecord c => ConvertClass(c, depth),
        ArrayRecord a => ConvertArray(a, depth),
        _ => throw new NrbfFormatException($"A {record.RecordType} record cannot stand for a value."),
    };

    private static object? CheckedPrimitive(object? value)
    {
        if (value is null or string || NrbfPrimitives.CodeOf(value.GetType()) != NrbfPrimitiveType.None)
        {
            return value;
        }

        throw new NrbfFormatException($"A value of type '{value.GetType().Name}' is not part of the save format.");
    }

    private Array ConvertArray(ArrayRecord record, int depth)
    {
        if (_converted.TryGetValue(record.Id, out var done))
        {
            return (Array)done;
        }

        Enter(record.Id, depth, "an array");
        if (record.Rank != 1)
        {
            throw new NrbfFormatException($"Arrays of rank {record.Rank} are not part of the save format.");
        }

        // Lengths has one entry per dimension, so index 0 is the whole length once the rank is
        // known to be 1.
        var length = record.Lengths[0];
        // Both limits are checked before GetArray, which allocates the declared length: a
        // run-of-nulls record can declare a huge array in a few bytes.
        if (length > _options.MaxArrayLength)
        {
            throw new NrbfFormatException($"An array declares {length} elements, more than the limit of {_options.MaxArrayLength}.");
        }

        _arrayElements += length;
        if (_arrayElements > _options.MaxTotalArrayElements)
        {
            throw new NrbfFormatException($"The payload's arrays declare more than {_options.MaxTotalArrayElements} elements in all.");
        }

        // Primitive and string arrays need no further walk. Arrays of records go through
        // ConvertObjects, since their elements may be classes or arrays in turn.
        Array result = record switch
        {
            SZArrayRecord<string?> strings => strings.GetArray(),
            SZArrayRecord<SerializationRecord?> objects => ConvertObjects(objects.GetArray(), depth),
            SZArrayRecord<int> a => a.GetArray(),
            SZArrayRecord<float> a => a.GetArray(),
            SZArrayRecord<bool> a => a.GetArray(),
            SZArrayRecord<double> a => a.GetArray(),
            SZArrayRecord<long> a => a.GetArray(),
            SZArrayRecord<byte> a => a.GetArray(),
            SZArrayRecord<sbyte> a => a.GetArray(),
            SZArrayRecord<short> a => a.GetArray(),
            SZArrayRecord<ushort> a => a.GetArray(),
            SZArrayRecord<uint> a => a.GetArray(),
            SZArrayRecord<ulong> a => a.GetArray(),
            SZArrayRecord<char> a => a.GetArray(),
            SZArrayRecord<decimal> a => a.GetArray(),
            SZArrayRecord<DateTime> a => a.GetArray(),
            SZArrayRecord<TimeSpan> a => a.GetArray(),
            _ => throw new NrbfFormatException($"Arrays of '{record.TypeName.FullName}' are not part of the save format."),
        };

        Leave(record.Id, result);
        return result;
    }

    private object?[] ConvertObjects(SerializationRecord?[] elements, int depth)
    {
        var result = new object?[elements.Length];
        for (var i = 0; i < elements.Length; i++)
        {
            result[i] = elements[i] is { } element ? ConvertRecord(element, depth + 1) : null;
        }

        return result;
    }

    private void Enter(SerializationRecordId id, int depth, string what)
    {
        if (depth > _options.MaxDepth)
        {
            throw new NrbfFormatException($"The record graph nests deeper than the limit of {_options.MaxDepth} at {what}.");
        }

        // Add returns false when the id is already in progress: if A holds B and B holds A, the
        // second visit to A fails here.
        if (!_open.Add(id))
        {
            throw new NrbfFormatException($"The record graph refers back to {what} from inside it.");
        }
    }

    private void Leave(SerializationRecordId id, object result)
    {
        // Called only once the members or elements are complete, so a cached object is never half
        // built.
        _open.Remove(id);
        _converted.Add(id, result);
    }
}
