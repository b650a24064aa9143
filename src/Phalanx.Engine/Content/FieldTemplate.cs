using System.Text.Json;

namespace Phalanx.Engine.Content;

/// <summary>A member value from content: shared when immutable, otherwise copied or read afresh for each instance.</summary>
internal sealed class FieldTemplate
{
    public required MemberAccessor Member { get; init; }

    public required JsonElement Raw { get; init; }

    public required string FieldPath { get; init; }

    /// <summary>The value read when the file loaded; handed out only when <see cref="Shared"/>.</summary>
    public object? Cached { get; init; }

    public bool Shared { get; init; }

    /// <summary>Copies <see cref="Cached"/> for one instance; null when the value must be read from JSON each time.</summary>
    public Func<object, object>? Copy { get; init; }

    /// <summary>Set for members that point at objects of the same instance ("@Body/Head").</summary>
    public ObjectReference? Reference { get; init; }

    /// <summary>The value one new instance gets: the shared one, its own copy, or a fresh read.</summary>
    public object? InstanceValue(JsonSerializerOptions options) =>
        Shared ? Cached : Copy is { } copy ? copy(Cached!) : Raw.Deserialize(Member.Type, options);
}
