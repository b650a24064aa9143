using System.Text.Json;

namespace Phalanx.Engine.Content;

/// <summary>A member value from content: shared when immutable, otherwise read afresh for each instance.</summary>
internal sealed class FieldSpec
{
    public required MemberAccessor Member { get; init; }

    public required JsonElement Raw { get; init; }

    public required string FieldPath { get; init; }

    public object? Cached { get; init; }

    public bool Shared { get; init; }

    /// <summary>Set for members that point at objects of the same instance ("@Body/Head").</summary>
    public ObjectReference? Reference { get; init; }
}
