namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>The declared type of one class member: its binary type and the additional information it needs.</summary>
internal readonly record struct MemberType(
    NrbfBinaryType Binary,
    NrbfPrimitiveType Primitive = NrbfPrimitiveType.None,
    string? ClassName = null,
    int LibraryId = 0);
