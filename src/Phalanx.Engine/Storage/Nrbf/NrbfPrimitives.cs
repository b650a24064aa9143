namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// The value vocabulary of the record model: which CLR values stand for which format types,
/// and how values handed in by game code are checked and normalised.
/// </summary>
internal static class NrbfPrimitives
{
    public static NrbfPrimitiveType CodeOf(Type type)
    {
        if (type == typeof(int))
        {
            return NrbfPrimitiveType.Int32;
        }

        if (type == typeof(float))
        {
            return NrbfPrimitiveType.Single;
        }

        if (type == typeof(bool))
        {
            return NrbfPrimitiveType.Boolean;
        }

        if (type == typeof(double))
        {
            return NrbfPrimitiveType.Double;
        }

        if (type == typeof(long))
        {
            return NrbfPrimitiveType.Int64;
        }

        if (type == typeof(byte))
        {
            return NrbfPrimitiveType.Byte;
        }

        if (type == typeof(sbyte))
        {
            return NrbfPrimitiveType.SByte;
        }

        if (type == typeof(short))
        {
            return NrbfPrimitiveType.Int16;
        }

        if (type == typeof(ushort))
        {
            return NrbfPrimitiveType.UInt16;
        }

        if (type == typeof(uint))
        {
            return NrbfPrimitiveType.UInt32;
        }

        if (type == typeof(ulong))
        {
            return NrbfPrimitiveType.UInt64;
        }

        if (type == typeof(char))
        {
            return NrbfPrimitiveType.Char;
        }

        if (type == typeof(decimal))
        {
            return NrbfPrimitiveType.Decimal;
        }

        if (type == typeof(DateTime))
        {
            return NrbfPrimitiveType.DateTime;
        }

        if (type == typeof(TimeSpan))
        {
            return NrbfPrimitiveType.TimeSpan;
        }

        return NrbfPrimitiveType.None;
    }

    /// <summary>The CLR name of a primitive, as it appears in generic arguments of system type names.</summary>
    public static string ClrName(NrbfPrimitiveType code) => code switch
    {
        NrbfPrimitiveType.Boolean => "System.Boolean",
        NrbfPrimitiveType.Byte => "System.Byte",
        NrbfPrimitiveType.Char => "System.Char",
        NrbfPrimitiveType.Decimal => "System.Decimal",
        NrbfPrimitiveType.Double => "System.Double",
        NrbfPrimitiveType.Int16 => "System.Int16",
        NrbfPrimitiveType.Int32 => "System.Int32",
        NrbfPrimitiveType.Int64 => "System.Int64",
        NrbfPrimitiveType.SByte => "System.SByte",
        NrbfPrimitiveType.Single => "System.Single",
        NrbfPrimitiveType.TimeSpan => "System.TimeSpan",
        NrbfPrimitiveType.DateTime => "System.DateTime",
        NrbfPrimitiveType.UInt16 => "System.UInt16",
        NrbfPrimitiveType.UInt32 => "System.UInt32",
        NrbfPrimitiveType.UInt64 => "System.UInt64",
        _ => throw new ArgumentOutOfRangeException(nameof(code)),
    };

    public static bool IsPrimitiveArray(object value, out NrbfPrimitiveType elementCode)
    {
        var type = value.GetType();
        if (type.IsSZArray)
        {
            elementCode = CodeOf(type.GetElementType()!);
            return elementCode != NrbfPrimitiveType.None;
        }

        elementCode = NrbfPrimitiveType.None;
        return false;
    }

    /// <summary>
    /// Checks that a value can be stored in the model and returns its stored form:
    /// enumerations become their underlying integer, everything else is kept as it is.
    /// </summary>
    public static object? Normalize(object? value)
    {
        switch (value)
        {
            case null:
            case string:
            case NrbfClass:
                return value;
            case Enum e:
                return Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), System.Globalization.CultureInfo.InvariantCulture);
        }

        var type = value.GetType();
        if (CodeOf(type) != NrbfPrimitiveType.None)
        {
            return value;
        }

        // Exact types only: a string[] seen through object[] covariance is still a string array.
        if (type == typeof(string[]) || type == typeof(object[]) || IsPrimitiveArray(value, out _))
        {
            return value;
        }

        throw new ArgumentException(
            $"A value of type '{type.FullName}' cannot be stored in a save record; use a primitive, a string, an NrbfClass or an array of those.",
            nameof(value));
    }

    /// <summary>A short description of a stored value's kind for error messages.</summary>
    public static string Describe(object? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case string:
                return "String";
            case NrbfClass c:
                return $"class '{c.TypeName}'";
            case string?[]:
                return "String array";
            case object?[]:
                return "Object array";
        }

        var type = value.GetType();
        if (IsPrimitiveArray(value, out var elementCode))
        {
            return $"{elementCode} array";
        }

        return type.Name;
    }
}
