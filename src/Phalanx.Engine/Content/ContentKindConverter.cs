using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Phalanx.Engine.Content;

/// <summary>
/// Reads a content object as the concrete class its "kind" names, so lists of mixed settings load
/// through their base type. Put it on the base class with [JsonConverter]; "kind" may stand anywhere.
/// </summary>
public abstract class ContentKindConverter<TBase> : JsonConverter<TBase>
    where TBase : class
{
    public const string KIND_MEMBER = "kind";

    /// <summary>Content names of the kinds and the classes they stand for.</summary>
    protected abstract IReadOnlyDictionary<string, Type> Kinds { get; }

    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(TBase);

    public override TBase? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNode.Parse(ref reader) is not JsonObject node)
        {
            throw new JsonException($"expected an object with \"{KIND_MEMBER}\": one of {string.Join(", ", Kinds.Keys)}");
        }

        string? kind = null;
        foreach (var (name, value) in node.ToList())
        {
            if (string.Equals(name, KIND_MEMBER, StringComparison.OrdinalIgnoreCase))
            {
                kind = value is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
                node.Remove(name);
            }
        }

        if (kind is null || !Kinds.TryGetValue(kind, out var concrete))
        {
            throw new JsonException($"\"{KIND_MEMBER}\" must be one of {string.Join(", ", Kinds.Keys)} (is {kind ?? "missing"})");
        }

        return (TBase?)node.Deserialize(concrete, options);
    }

    public override void Write(Utf8JsonWriter writer, TBase value, JsonSerializerOptions options)
    {
        var kind = Kinds.FirstOrDefault(k => k.Value == value.GetType()).Key
            ?? throw new JsonException($"{value.GetType().Name} has no content kind");
        var node = JsonSerializer.SerializeToNode(value, value.GetType(), options) as JsonObject ?? new JsonObject();
        node.Insert(0, KIND_MEMBER, kind);
        node.WriteTo(writer, options);
    }
}
