/*
 * Encodes a class graph breadth first into a memory buffer and hands the bytes on only once the
 * whole payload has passed its limits. Encode checks the graph, runs WritePayload on a fresh
 * writer, then compares size and record count with the reader's limits. WritePayload drains a
 * queue that Reference fills: the first mention of a class or array gives it an id and queues it.
 * Objects, strings and libraries draw their ids from one counter. A library record must go out
 * before the class record that needs it begins, which is why WriteClass works out all member types
 * first.
 */
using System.Globalization;
using System.Reflection.Metadata;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Writes a record graph as a binary-format payload the way the .NET runtime lays one out: the header,
/// the root class, then every referenced class and array as a top-level record in first-reference
/// order, and the end record. Members and array elements that hold a class or an array refer to it by
/// id, so a shared instance is written once; strings are written once per distinct value. A class
/// whose name, library, member names and member types repeat an earlier one reuses its metadata.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// Ids start at 1, which leaves 0 free to mean "no earlier shape" in FindShape.
    /// </summary>
    private const int RootId = 1;

    private readonly NrbfOutputBuffer _out = new();
    /// <summary>
    /// Keyed by reference, so two equal but separate objects get two ids, while one object held
    /// twice gets one.
    /// </summary>
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Shapes already written, grouped by type and library name. One class can have several, since
    /// a null member is typed Object and the same member holding a string is typed String.
    /// </summary>
    private readonly Dictionary<(string TypeName, string? Library), List<ClassShape>> _shapes = new();
    /// <summary>
    /// Objects that have an id but whose record is still to be written.
    /// </summary>
    private readonly Queue<(object Value, int Id)> _pending = new();
    private int _nextId = RootId;

    private NrbfWriter()
    {
    }

    /// <summary>
    /// Writes one payload whose root is <paramref name="root"/> at the stream's position. The graph must
    /// be readable with <paramref name="readerOptions"/> (by default <see cref="NrbfReaderOptions.Default"/>):
    /// otherwise an <see cref="ArgumentException"/> is thrown and nothing reaches the stream.
    /// </summary>
    public static void Write(Stream stream, NrbfClass root, NrbfReaderOptions? readerOptions = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Encode finishes before the stream is touched, so a refusal leaves no partial payload
        // behind.
        stream.Write(Encode(root, readerOptions).WrittenSpan);
    }

    public static byte[] WriteToArray(NrbfClass root, NrbfReaderOptions? readerOptions = null)
        => Encode(root, readerOptions).WrittenSpan.ToArray();

    private static NrbfOutputBuffer Encode(NrbfClass root, NrbfReaderOptions? readerOptions)
    {
        ArgumentNullException.ThrowIfNull(root);
        var limits = readerOptions ?? NrbfReaderOptions.Default;
        NrbfGraphCheck.Run(root, limits);
        var writer = new NrbfWriter();
        writer.WritePayload(root);
        // The buffer includes the end record, which matches what MaxBytes measures on the reading
        // side.
        if (writer._out.WrittenSpan.Length > limits.MaxBytes)
        {
            throw NrbfGraphCheck.Refuse($"it takes {writer._out.WrittenSpan.Length} bytes, more than {limits.MaxBytes}");
        }

        // Every record with an id (classes, arrays, strings, libraries) takes one id from the counter.
        if (writer._nextId - 1 > limits.MaxRecords)
        {
            // _nextId is the next unused id: after ids 1 to 5 it stands at 6, and 6 - 1 gives the
            // count.
            throw NrbfGraphCheck.Refuse($"it takes {writer._nextId - 1} records, more than {limits.MaxRecords}");
        }

        return writer._out;
    }

    private void WritePayload(NrbfClass root)
    {
        // The root is referenced before anything else, so it takes RootId and is the first record
        // out of the queue.
        var rootId = Reference(root);
        _out.Write((byte)NrbfRecordType.SerializedStreamHeader);
        // The header fields are the root id, a header id of -1, and the format's major and minor
        // version, 1 and 0.
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);

        // Writing a record may queue more, so the loop runs until no new objects turn up. Shared
        // objects do not prolong it, as Reference queues an object only on first sight.
        while (_pending.TryDequeue(out var next))
        {
            switch (next.Value)
            {
                case NrbfClass c:
                    WriteClass(c, next.Id);
                    break;
                case Array a:
                    WriteArray(a, next.Id);
                    break;
            }
        }

        _out.Write((byte)NrbfRecordType.MessageEnd);
    }

    /// <summary>
    /// Puts nothing in the output itself, so it can be called in the middle of a record.
    /// </summary>
    private int Reference(object value)
    {
        if (!_objectIds.TryGetValue(value, out var id))
        {
            id = _nextId++;
            _objectIds.Add(value, id);
            _pending.Enqueue((value, id));
        }

        return id;
    }

    private void WriteClass(NrbfClass value, int id)
    {
        var members = value.Members;
        var types = new MemberType[members.Count];
        // TypeOf may write a library record through EnsureLibrary. That has to happen before the
        // first byte of this class record, or the library record would land inside it.
        for (var i = 0; i < types.Length; i++)
        {
            types[i] = TypeOf(members[i].Value);
        }

        // The class's own library goes ahead of its record for the same reason. The 0 for a system
        // class is not written, since such a record has no library field.
        var libraryId = value.LibraryName is null ? 0 : EnsureLibrary(value.LibraryName);
        var metadataId = FindShape(value, id, types);
        // The earlier record supplies the names and types, so this one holds only its own id, that
        // record's id and the values.
        if (metadataId != 0)
        {
            _out.Write((byte)NrbfRecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _out.Write((byte)(value.IsSystemClass ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(value.TypeName);
            _out.Write(members.Count);
            foreach (var member in members)
            {
                _out.Write(member.Name);
            }

            // The format lists the type bytes of all members first and only then the extra type
            // details, so these two loops cannot be merged.
            foreach (var type in types)
            {
                _out.Write((byte)type.Binary);
            }

            foreach (var type in types)
            {
                WriteAdditionalInfo(type);
            }

            if (!value.IsSystemClass)
            {
                _out.Write(libraryId);
            }
        }

        // Values follow in member order without names, in both layouts, so the order here must
        // match the names and types.
        for (var i = 0; i < types.Length; i++)
        {
            WriteMemberValue(types[i], members[i].Value);
        }
    }

    /// <summary>
    /// Strings, nulls, and string or object arrays are fully described by their type byte. Nothing
    /// may be written for them, as an extra byte would shift all that follows.
    /// </summary>
    private void WriteAdditionalInfo(MemberType type)
    {
        switch (type.Binary)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                _out.Write(type.ClassName!);
                break;
            case NrbfBinaryType.Class:
                _out.Write(type.ClassName!);
                _out.Write(type.LibraryId);
                break;
        }
    }

    /// <summary>The metadata id of an earlier record with the same shape, or 0 after registering this one.</summary>
    private int FindShape(NrbfClass value, int id, MemberType[] types)
    {
        var key = (value.TypeName, value.LibraryName);
        if (!_shapes.TryGetValue(key, out var candidates))
        {
            // Names are validated only when a pair first appears, as later classes under this key
            // carry the same two strings.
            ValidateNames(value);
            candidates = new List<ClassShape>(1);
            _shapes.Add(key, candidates);
        }

        foreach (var candidate in candidates)
        {
            if (candidate.Matches(value.Members, types))
            {
                return candidate.MetadataId;
            }
        }

        // The caller must now write a full record under this id, because later classes of this
        // shape point to it for their metadata.
        candidates.Add(new ClassShape(id, value.Members.Select(static m => m.Name).ToArray(), types));
        return 0;
    }

    private static void ValidateNames(NrbfClass value)
    {
        // A name the reading side would refuse or rewrite makes the save unreadable or changes it: refuse it here.
        if (!TypeName.TryParse(value.TypeName.AsSpan(), out var parsed) || parsed.FullName != value.TypeName)
        {
            throw new ArgumentException($"'{value.TypeName}' is not a type name that reads back unchanged.", nameof(value));
        }

        if (value.LibraryName is null)
        {
            return;
        }

        if (!AssemblyNameInfo.TryParse(value.LibraryName.AsSpan(), out var library) || library.FullName != value.LibraryName)
        {
            throw new ArgumentException($"'{value.LibraryName}' is not a library name that reads back unchanged.", nameof(value));
        }

        // The record converter turns mscorlib into a null library name, so such a class would come
        // back different from what was saved.
        if (library.Name == "mscorlib")
        {
            throw new ArgumentException("Classes of the core library are system classes: give them no library name.", nameof(value));
        }
    }

    /// <summary>
    /// Writes the library record at the current position when the name is new, so it may only be
    /// called between records.
    /// </summary>
    private int EnsureLibrary(string name)
    {
        if (!_libraryIds.TryGetValue(name, out var id))
        {
            id = _nextId++;
            _libraryIds.Add(name, id);
            _out.Write((byte)NrbfRecordType.BinaryLibrary);
            _out.Write(id);
            _out.Write(name);
        }

        return id;
    }

    /// <summary>
    /// Maps a value to its declared member type. Null becomes Object and no other value does, which
    /// lets WriteMemberValue write a null for that type without looking at the value.
    /// </summary>
    private MemberType TypeOf(object? value)
    {
        switch (value)
        {
            case null:
                return new MemberType(NrbfBinaryType.Object);
            case string:
                return new MemberType(NrbfBinaryType.String);
            case NrbfClass c when c.IsSystemClass:
                return new MemberType(NrbfBinaryType.SystemClass, ClassName: c.TypeName);
            case NrbfClass c:
                return new MemberType(NrbfBinaryType.Class, ClassName: c.TypeName, LibraryId: EnsureLibrary(c.LibraryName!));
            case string?[]:
                return new MemberType(NrbfBinaryType.StringArray);
        }

        // The exact type is compared because covariance would let a pattern for object[] accept
        // other reference arrays too.
        if (value.GetType() == typeof(object[]))
        {
            return new MemberType(NrbfBinaryType.ObjectArray);
        }

        if (NrbfPrimitives.IsPrimitiveArray(value, out var elementCode))
        {
            return new MemberType(NrbfBinaryType.PrimitiveArray, elementCode);
        }

        var code = NrbfPrimitives.CodeOf(value.GetType());
        if (code == NrbfPrimitiveType.None)
        {
            throw new ArgumentException($"A value of type '{value.GetType().FullName}' cannot be written to a save record.", nameof(value));
        }

        return new MemberType(NrbfBinaryType.Primitive, code);
    }

    private void WriteMemberValue(MemberType type, object? value)
    {
        switch (type.Binary)
        {
            case NrbfBinaryType.Primitive:
                // Primitives are written bare, because the class metadata already gives their
                // type.
                WritePrimitive(type.Primitive, value!);
                break;
            case NrbfBinaryType.String:
                WriteString((string)value!);
                break;
            case NrbfBinaryType.Object:
                _out.Write((byte)NrbfRecordType.ObjectNull);
                break;
            default:
                // Classes and arrays are left; only a reference goes here, and their records
                // follow from the queue.
                WriteReference(value!);
                break;
        }
    }

    private void WriteReference(object value)
    {
        _out.Write((byte)NrbfRecordType.MemberReference);
        _out.Write(Reference(value));
    }

    private void WriteString(string value)
    {
        // The first use of a string writes it in place under a new id; a later equal string
        // becomes a reference to that id.
        if (_stringIds.TryGetValue(value, out var id))
        {
            _out.Write((byte)NrbfRecordType.MemberReference);
            _out.Write(id);
            return;
        }

        id = _nextId++;
        _stringIds.Add(value, id);
        _out.Write((byte)NrbfRecordType.BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }

    private void WriteArray(Array value, int id)
    {
        if (value is string?[] strings)
        {
            _out.Write((byte)NrbfRecordType.ArraySingleString);
            _out.Write(id);
            _out.Write(strings.Length);
            WriteElements(strings);
        }
        else if (value.GetType() == typeof(object[]))
        {
            _out.Write((byte)NrbfRecordType.ArraySingleObject);
            _out.Write(id);
            _out.Write(value.Length);
            WriteElements((object?[])value);
        }
        else
        {
            // The result can be ignored: members come through TypeOf and elements through
            // Normalize, and both admit only string, object and primitive arrays.
            NrbfPrimitives.IsPrimitiveArray(value, out var code);
            _out.Write((byte)NrbfRecordType.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(value.Length);
            _out.Write((byte)code);
            WritePrimitiveElements(value, code);
        }
    }

    private void WriteElements(object?[] elements)
    {
        var i = 0;
        while (i < elements.Length)
        {
            if (elements[i] is null)
            {
                // Neighbouring nulls are counted into one record. For null, null, "a" the run is
                // 2, i moves to 2 and the string is next.
                var run = 1;
                while (i + run < elements.Length && elements[i + run] is null)
                {
                    run++;
                }

                WriteNulls(run);
                i += run;
                continue;
            }

            // Normalize turns a boxed enumeration into its underlying integer and throws for a
            // type the model cannot hold.
            WriteElement(NrbfPrimitives.Normalize(elements[i])!);
            i++;
        }
    }

    private void WriteElement(object value)
    {
        switch (value)
        {
            case string s:
                WriteString(s);
                return;
            case NrbfClass:
            case Array:
                WriteReference(value);
                return;
        }

        var code = NrbfPrimitives.CodeOf(value.GetType());
        // An object array declares no type for its elements, so a primitive carries its type code
        // here, unlike one in a class member.
        _out.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
        _out.Write((byte)code);
        WritePrimitive(code, value);
    }

    private void WriteNulls(int count)
    {
        // A lone null needs no count, runs of 2 to 255 use a one-byte count, and from 256 on the
        // count is a full int, since 256 would wrap to 0 in a byte.
        if (count == 1)
        {
            _out.Write((byte)NrbfRecordType.ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write((byte)NrbfRecordType.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write((byte)NrbfRecordType.ObjectNullMultiple);
            _out.Write(count);
        }
    }

    private void WritePrimitiveElements(Array value, NrbfPrimitiveType code)
    {
        // The typed cases avoid boxing; the general loop below boxes each element and sends it
        // through WritePrimitive.
        switch (value)
        {
            case byte[] bytes:
                _out.Write(bytes);
                return;
            case int[] ints:
                foreach (var v in ints)
                {
                    _out.Write(v);
                }

                return;
            case float[] floats:
                foreach (var v in floats)
                {
                    _out.Write(v);
                }

                return;
        }

        foreach (var element in value)
        {
            WritePrimitive(code, element);
        }
    }

    private void WritePrimitive(NrbfPrimitiveType code, object value)
    {
        switch (code)
        {
            case NrbfPrimitiveType.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitiveType.Byte: _out.Write((byte)value); break;
            case NrbfPrimitiveType.Char: _out.Write((char)value); break;
            // The format stores a decimal as text. The invariant culture fixes the separator as a
            // point, and the scale survives, so 1.50 is written as "1.50".
            case NrbfPrimitiveType.Decimal: _out.Write(((decimal)value).ToString(CultureInfo.InvariantCulture)); break;
            case NrbfPrimitiveType.Double: _out.Write((double)value); break;
            case NrbfPrimitiveType.Int16: _out.Write((short)value); break;
            case NrbfPrimitiveType.Int32: _out.Write((int)value); break;
            case NrbfPrimitiveType.Int64: _out.Write((long)value); break;
            case NrbfPrimitiveType.SByte: _out.Write((sbyte)value); break;
            case NrbfPrimitiveType.Single: _out.Write((float)value); break;
            case NrbfPrimitiveType.TimeSpan: _out.Write(((TimeSpan)value).Ticks); break;
            // The kind fits above the ticks because the largest tick count is below 2^62. Utc,
            // with value 1, sets bit 62; Local, with value 2, sets bit 63 and so makes the number
            // negative.
            case NrbfPrimitiveType.DateTime: _out.Write(DateTimeBits((DateTime)value)); break;
            case NrbfPrimitiveType.UInt16: _out.Write((ushort)value); break;
            case NrbfPrimitiveType.UInt32: _out.Write((uint)value); break;
            case NrbfPrimitiveType.UInt64: _out.Write((ulong)value); break;
            default: throw new ArgumentOutOfRangeException(nameof(code));
        }
    }

    /// <summary>Ticks in bits 0-61 and the kind in bits 62-63, without converting local times.</summary>
    private static long DateTimeBits(DateTime value) => value.Ticks | ((long)value.Kind << 62);
}
