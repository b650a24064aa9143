namespace Phalanx.Engine.Content;

/// <summary>Paths to objects inside the instance being built, resolved after the whole tree exists.</summary>
internal sealed record ObjectReference(Type ElementType, bool IsArray, bool IsList, string[] Paths);
