/*
 * Turns curve JSON into a Curve and back. Read picks the bare key array or the object form by the
 * first token, and both gather keys through ReadKeys, which hands each entry to the short or long
 * key reader. Time order and NaN are checked by the Curve constructor, whose ArgumentException
 * becomes a JsonException here. The helpers share one reader by ref: each starts on its value's
 * first token and must leave it on the last.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Phalanx.Game.Core.Curves;

/// <summary>Reads and writes curves in content files (the long object form or the short array form).</summary>
public sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var keys = new List<CurveKey>();
        var pre = CurveWrapMode.Clamp;
        var post = CurveWrapMode.Clamp;
        // The bare array has no place for wrap modes, so both stay Clamp.
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            ReadKeys(ref reader, keys);
        }
        else if (reader.TokenType == JsonTokenType.StartObject)
        {
            // Each pass begins on a field name, then steps to its value. A helper that stopped
            // short of the value's last token, or went past it, would make the next pass misread a
            // name.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name?.ToLowerInvariant())
                {
                    case "keys":
                        ReadKeys(ref reader, keys);
                        break;
                    case "prewrapmode":
                        pre = ReadMode(ref reader, "preWrapMode");
                        break;
                    case "postwrapmode":
                        post = ReadMode(ref reader, "postWrapMode");
                        break;
                    default:
                        throw new JsonException($"a curve has no field '{name}' (expected keys, preWrapMode, postWrapMode)");
                }
            }
        }
        else
        {
            throw new JsonException("expected a curve: an array of keys or an object with \"keys\"");
        }

        try
        {
            return new Curve(keys, pre, post);
        }
        catch (ArgumentException e)
        {
            // ArgumentException appends the parameter name to its message; the cut keeps only the
            // sentence about the key, such as "Key 1 (time 0) must come after key 0 (time 0)."
            throw new JsonException("the curve's keys are not usable: " + e.Message.Split(" (Parameter", 2)[0]);
        }
    }

    /// <summary>
    /// Writes the object form even for a curve read from the short one, so wrap modes are kept.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        foreach (var k in value.Keys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", k.Time);
            writer.WriteNumber("value", k.Value);
            WriteSlope(writer, "inTangent", k.InTangent);
            WriteSlope(writer, "outTangent", k.OutTangent);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteString("preWrapMode", value.PreWrapMode.ToString());
        writer.WriteString("postWrapMode", value.PostWrapMode.ToString());
        writer.WriteEndObject();
    }

    /// <summary>
    /// JSON numbers cannot be infinite, so a step's slope goes out as the text ReadNumber
    /// recognises. The Curve constructor refuses NaN slopes, so the sign alone tells the remaining
    /// two cases apart.
    /// </summary>
    private static void WriteSlope(Utf8JsonWriter writer, string name, float slope)
    {
        if (float.IsFinite(slope))
        {
            writer.WriteNumber(name, slope);
        }
        else
        {
            writer.WriteString(name, slope > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void ReadKeys(ref Utf8JsonReader reader, List<CurveKey> keys)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a curve's keys must be an array");
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is taken before Add runs, so it is the zero-based index of the key being
            // read, as in the constructor's messages.
            keys.Add(reader.TokenType switch
            {
                JsonTokenType.StartArray => ReadShortKey(ref reader, keys.Count),
                JsonTokenType.StartObject => ReadLongKey(ref reader, keys.Count),
                _ => throw new JsonException($"curve key {keys.Count} must be [time, value, in, out] or an object"),
            });
        }
    }

    private static CurveKey ReadShortKey(ref Utf8JsonReader reader, int index)
    {
        var v = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            v.Add(ReadNumber(ref reader, $"key {index}"));
        }

        // Three numbers, as in [0, 1, 2], would give an in-slope without an out-slope, so they are
        // refused.
        if (v.Count is not (2 or 4))
        {
            throw new JsonException($"curve key {index} must hold 2 numbers (time, value) or 4 (time, value, in, out), found {v.Count}");
        }

        return v.Count == 2 ? new CurveKey(v[0], v[1]) : new CurveKey(v[0], v[1], v[2], v[3]);
    }

    private static CurveKey ReadLongKey(ref Utf8JsonReader reader, int index)
    {
        // Null marks a field not seen yet, so a missing time differs from a written 0. Slopes left
        // out stay 0, which is flat.
        float? time = null, value = null;
        float inTangent = 0f, outTangent = 0f;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            var field = $"key {index} field '{name}'";
            switch (name?.ToLowerInvariant())
            {
                case "time": time = ReadNumber(ref reader, field); break;
                case "value": value = ReadNumber(ref reader, field); break;
                case "intangent": inTangent = ReadNumber(ref reader, field); break;
                case "outtangent": outTangent = ReadNumber(ref reader, field); break;
                default: throw new JsonException($"curve key {index} has no field '{name}' (expected time, value, inTangent, outTangent)");
            }
        }

        if (time is null || value is null)
        {
            throw new JsonException($"curve key {index} needs both \"time\" and \"value\"");
        }

        return new CurveKey(time.Value, value.Value, inTangent, outTangent);
    }

    private static float ReadNumber(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.GetSingle();
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            // The match is exact, case included; other text, such as "infinity", falls through to
            // the exception below.
            switch (reader.GetString())
            {
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }

        throw new JsonException($"{what} must be a number (slopes may also be \"Infinity\" or \"-Infinity\" for a step)");
    }

    private static CurveWrapMode ReadMode(ref Utf8JsonReader reader, string field)
    {
        // The token type is tested first because GetString throws its own
        // InvalidOperationException on a number. Case is ignored, so "pingpong" gives PingPong.
        if (reader.TokenType == JsonTokenType.String && Enum.TryParse<CurveWrapMode>(reader.GetString(), ignoreCase: true, out var mode))
        {
            return mode;
        }

        throw new JsonException($"{field} must be one of Clamp, Loop, PingPong");
    }
}
