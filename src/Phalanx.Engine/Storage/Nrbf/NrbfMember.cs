namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>One named member of a class record, in the order the record declares it.</summary>
/// <param name="Name">The member name as written in the file.</param>
/// <param name="Value">
/// A primitive (bool, byte, sbyte, char, short, ushort, int, uint, long, ulong, float, double,
/// decimal, DateTime, TimeSpan), a string, null, a nested <see cref="NrbfClass"/>, a
/// single-dimensional array of one of those primitives, a <c>string?[]</c> or an <c>object?[]</c>
/// whose elements are any of these values.
/// </param>
public readonly record struct NrbfMember(string Name, object? Value);
