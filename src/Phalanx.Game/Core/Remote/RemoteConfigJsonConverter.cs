/*
 * Turns a JSON object into the RemoteConfig subclass its "type" property names, and writes a value
 * back by its runtime class. Both directions hand the concrete class to the serializer with the
 * same options, which works only because CanConvert accepts just the base class.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Phalanx.Game.Core.Remote;

/// <summary>Reads a remote value file as the class its "type" names, so lists of mixed values load from content.</summary>
public sealed class RemoteConfigJsonConverter : JsonConverter<RemoteConfig>
{
    /// <summary>
    /// Exact match: accepting subclasses too would send the nested Deserialize and Serialize calls
    /// back here without end.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) => typeToConvert == typeof(RemoteConfig);

    public override RemoteConfig? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("expected a remote value object with \"type\", \"key\" and \"defaultValue\"");
        }

        string? kind = null;
        // A "type" that is not a string is skipped, and the last match wins:
        // {"type":"int","Type":"bool"} gives bool. The value itself is case-sensitive, so "Int" is
        // refused below.
        foreach (var property in root.EnumerateObject())
        {
            if (string.Equals(property.Name, "type", StringComparison.OrdinalIgnoreCase) && property.Value.ValueKind == JsonValueKind.String)
            {
                kind = property.Value.GetString();
            }
        }

        var concrete = kind switch
        {
            "bool" => typeof(RemoteConfigBool),
            "float" => typeof(RemoteConfigFloat),
            "int" => typeof(RemoteConfigInt),
            "string" => typeof(RemoteConfigString),
            null => throw new JsonException("a remote value needs \"type\": one of bool, float, int, string"),
            _ => throw new JsonException($"remote value type '{kind}' is not one of bool, float, int, string"),
        };
        return (RemoteConfig?)root.Deserialize(concrete, options);
    }

    public override void Write(Utf8JsonWriter writer, RemoteConfig value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, value.GetType(), options);
}
