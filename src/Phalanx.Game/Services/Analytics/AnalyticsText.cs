using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Phalanx.Game.Services.Analytics;

/// <summary>
/// How values are written: the text form (integers in decimal, booleans "True"/"False", floats and
/// doubles in their general form, all culture-invariant), the debug log line of an event, and the JSON
/// stored for its parameters.
/// </summary>
public static class AnalyticsText
{
    public const string LOG_PREFIX = "Log Event: ";

    // Names and texts are kept readable (CJK included) rather than escaped; the JSON never goes into HTML.
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The text form of a value; null stays null.</summary>
    public static string? ToText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "True" : "False",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>"Log Event: key", and with parameters one "name : value \n" per parameter after a line break.</summary>
    public static string LogLine(string key, AnalyticsParameters? parameters)
    {
        if (parameters is null)
        {
            return LOG_PREFIX + key;
        }

        var text = new StringBuilder(LOG_PREFIX).Append(key).Append('\n');
        foreach (var (name, value) in parameters)
        {
            text.Append(CultureInfo.InvariantCulture, $"{name} : {ToText(value)} \n");
        }

        return text.ToString();
    }

    /// <summary>The parameters as a JSON object in their order: typed values, or every value as its text form.</summary>
    public static string? ToJson(AnalyticsParameters? parameters, bool asText)
    {
        if (parameters is null)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, JsonOptions))
        {
            json.WriteStartObject();
            foreach (var (name, value) in parameters)
            {
                json.WritePropertyName(name);
                if (asText)
                {
                    WriteText(json, ToText(value));
                    continue;
                }

                switch (value)
                {
                    case null:
                        json.WriteNullValue();
                        break;
                    case bool b:
                        json.WriteBooleanValue(b);
                        break;
                    case int i:
                        json.WriteNumberValue(i);
                        break;
                    case long l:
                        json.WriteNumberValue(l);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumberValue(f);
                        break;
                    case double d when double.IsFinite(d):
                        json.WriteNumberValue(d);
                        break;
                    default:
                        WriteText(json, ToText(value));
                        break;
                }
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteText(Utf8JsonWriter json, string? text)
    {
        if (text is null)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteStringValue(text);
        }
    }
}
