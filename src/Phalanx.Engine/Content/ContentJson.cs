/*
 * Builds the serializer options that content files are read and written with. CreateOptions sets
 * the parsing rules, hooks AddTunableMembers into the type metadata and registers the converters;
 * the vector, rotation and colour converters share ReadFloats. When a store is given, a path found
 * in a template or settings field goes back into that ContentStore, whose loading uses these same
 * options, so reading one file can load others in a chain. Malformed values are reported as
 * JsonException, which ContentStore.Parse turns into a ContentException with field and line.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Content;

/// <summary>JSON conventions of content files: vectors as arrays, colours as "#RRGGBB", enums by name.</summary>
public static class ContentJson
{
    /// <summary>
    /// Without a store the two reference converters are left out, so no path is resolved to another
    /// asset. The serializer locks the options at first use, so converters must be registered here.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(ContentStore? store)
    {
        // Disallow turns a misspelled field into an error instead of silently ignoring it; private
        // tunable fields pass only because AddTunableMembers adds them to the metadata. Named
        // literals such as "NaN" work for plain float fields, but not inside vectors, where
        // ReadFloats takes number tokens only.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            WriteIndented = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddTunableMembers } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new ColorConverter());
        if (store is not null)
        {
            options.Converters.Add(new TemplateReferenceConverter(store));
            options.Converters.Add(new SettingsReferenceConverterFactory(store));
        }

        return options;
    }

    /// <summary>
    /// Settings read private fields marked [Tunable] under their content name, as templates do, walking
    /// base classes too (their private fields are invisible to the serializer otherwise).
    /// </summary>
    private static void AddTunableMembers(JsonTypeInfo info)
    {
        // Lists, dictionaries and types with their own converter have another kind and no member
        // list to extend.
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        // A read-only accessor of the same name ("Rows" over "_rows") gives way to the field.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            // Were the accessor kept, its name would count as taken below and the field would be
            // skipped. A property with a setter stays and wins over the field. The loop runs
            // backwards so that RemoveAt does not shift entries still to be visited.
            if (info.Properties[i].Set is null && HasTunableField(info.Type, info.Properties[i].Name))
            {
                info.Properties.RemoveAt(i);
            }
        }

        // Ignores case because reading does too: "Rows" and "rows" would be the same member in a
        // file.
        var taken = new HashSet<string>(info.Properties.Select(static p => p.Name), StringComparer.OrdinalIgnoreCase);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes from the derived class to its bases, as reflection does not return a base class's
        // private fields through the derived type. DeclaredOnly keeps inherited protected fields
        // from turning up twice.
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                // Readonly fields are left alone, and [JsonIgnore] opts a tunable field out.
                // Public fields already come in through IncludeFields.
                if (field.IsPublic || field.IsInitOnly || !field.IsDefined(typeof(TunableAttribute)) || field.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    continue;
                }

                var name = DisplayName(field.Name);
                // Add returns false if a visible member or a field of a more derived class already
                // holds the name, so the first one found wins.
                if (!taken.Add(name))
                {
                    continue;
                }

                // A property created this way has no accessors; without the two assignments below
                // it could be neither written nor read.
                var property = info.CreateJsonPropertyInfo(field.FieldType, name);
                property.Get = field.GetValue;
                property.Set = field.SetValue;
                info.Properties.Add(property);
            }
        }
    }

    private static bool HasTunableField(Type type, string contentName)
    {
        // DeclaredOnly plus the walk over BaseType reaches private fields of base classes, as in
        // AddTunableMembers.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (field.IsDefined(typeof(TunableAttribute)) && string.Equals(DisplayName(field.Name), contentName, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The name a member goes by in content files: no leading underscore, first letter lower case.</summary>
    public static string DisplayName(string memberName)
    {
        // Strips one underscore only: "_maxRows" and "MaxRows" both give "maxRows", while "__x"
        // gives "_x".
        var name = memberName.StartsWith('_') ? memberName[1..] : memberName;
        // The length test comes first because a member named "_" leaves an empty name, which has
        // no first letter.
        return name.Length == 0 || char.IsLower(name[0]) ? name : char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, where the
    /// serializer requires a converter to stop. Both min and max are inclusive; what is only used
    /// in messages.
    /// </summary>
    internal static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"expected {what} as an array of {min} to {max} numbers");
        }

        var values = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Also rejects nested arrays, nulls and numbers written as text.
            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"expected {what} as an array of numbers");
            }

            values.Add(reader.GetSingle());
        }

        // Checked after the whole array is read, so the message can give the real count: [1, 2]
        // for a 3D vector reports "found 2".
        if (values.Count < min || values.Count > max)
        {
            throw new JsonException($"expected {what} with {min} to {max} numbers, found {values.Count}");
        }

        return values.ToArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, 2, "a 2D vector");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A single number fills all three components: 2 becomes (2, 2, 2). Write still puts
            // out three numbers.
            if (reader.TokenType == JsonTokenType.Number)
            {
                var s = reader.GetSingle();
                return new Vector3(s);
            }

            var v = ReadFloats(ref reader, 3, 3, "a 3D vector");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    /// <summary>Three numbers are Euler angles in degrees; four are a quaternion (x, y, z, w).</summary>
    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 3, 4, "a rotation");
            // The count picks the form. Four numbers are scaled to unit length, so [0, 0, 0, 2]
            // becomes (0, 0, 0, 1).
            return v.Length == 3 ? MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            // Writes the three-number form even for a rotation that was read from four; Read
            // accepts either.
            var e = MathUtil.ToEulerDegrees(value);
            writer.WriteStartArray();
            writer.WriteNumberValue(e.X);
            writer.WriteNumberValue(e.Y);
            writer.WriteNumberValue(e.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                var text = reader.GetString()!;
                return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            }

            var v = ReadFloats(ref reader, 3, 4, "a colour");
            // Array components are passed on as read, without division by 255; a missing fourth
            // number means an alpha of 1.
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToHex().ToString(CultureInfo.InvariantCulture));
    }

    private sealed class TemplateReferenceConverter : JsonConverter<Template>
    {
        private readonly ContentStore _store;

        public TemplateReferenceConverter(ContentStore store) => _store = store;

        public override Template Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A JSON null does not get here: the serializer sets a null reference itself, as this
            // converter does not ask to handle null.
            if (reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException("expected the content path of a template");
            }

            // Returns the store's cached instance, so each reference to one path shares a
            // Template. A failure in the nested file surfaces as a ContentException naming that
            // file, not the one that refers to it.
            return _store.LoadTemplate(reader.GetString()!);
        }

        public override void Write(Utf8JsonWriter writer, Template value, JsonSerializerOptions options) => writer.WriteStringValue(value.Path);
    }

    private sealed class SettingsReferenceConverterFactory : JsonConverterFactory
    {
        private readonly ContentStore _store;
        /// <summary>
        /// Null in the options made by CreateOptions, where every settings type goes through the
        /// reference converter.
        /// </summary>
        private readonly Type? _inlineType;

        /// <summary><paramref name="inlineType"/> is read as a plain object; assets it refers to still load by path.</summary>
        public SettingsReferenceConverterFactory(ContentStore store, Type? inlineType = null)
        {
            _store = store;
            _inlineType = inlineType;
        }

        /// <summary>
        /// Only the exact inline type is excluded; classes derived from it, and other settings
        /// types, are still claimed.
        /// </summary>
        public override bool CanConvert(Type typeToConvert) => typeof(SettingsAsset).IsAssignableFrom(typeToConvert) && typeToConvert != _inlineType;

        /// <summary>
        /// Closes the generic converter over the requested type, since one factory serves all
        /// settings classes. The store goes to its constructor.
        /// </summary>
        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(SettingsReferenceConverter<>).MakeGenericType(typeToConvert), _store)!;
    }

    /// <summary>A settings asset named by path is shared; an inline object is read as a private copy.</summary>
    private sealed class SettingsReferenceConverter<T> : JsonConverter<T>
        where T : SettingsAsset
    {
        private readonly ContentStore _store;
        /// <summary>
        /// Built at the first inline object and kept, because each options instance has its own
        /// metadata cache that is costly to fill.
        /// </summary>
        private JsonSerializerOptions? _inlineOptions;

        public SettingsReferenceConverter(ContentStore store) => _store = store;

        /// <summary>
        /// The root object of a settings file comes through here too, since ContentStore.Parse
        /// deserializes with the same options. It takes the inline branch; a root that is a text is
        /// refused by Parse beforehand.
        /// </summary>
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                // The instance is shared with everything else that names this path, so a change to
                // it shows everywhere. The cast holds because LoadSettings throws when the cached
                // object is of another type.
                return (T)_store.LoadSettings(reader.GetString()!, typeToConvert);
            }

            // Read this object without this converter (no recursion), but keep loading its own references by path.
            if (_inlineOptions is null)
            {
                // The options in use are locked, but a copy can be changed and carries over all
                // the converters.
                var copy = new JsonSerializerOptions(options);
                // The old factory has to go, not just be followed by the new one: converters are
                // tried in list order, so it would claim the type again and Read would call itself
                // without end.
                copy.Converters.Remove(copy.Converters.First(c => c is SettingsReferenceConverterFactory));
                copy.Converters.Add(new SettingsReferenceConverterFactory(_store, typeToConvert));
                _inlineOptions = copy;
            }

            // The result does not enter the store's settings cache, so two identical inline
            // objects are separate instances.
            return (T?)JsonSerializer.Deserialize(ref reader, typeToConvert, _inlineOptions);
        }

        /// <summary>
        /// Writes only the path, even for a root value, so serializing an asset with these options
        /// does not put out its fields.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ContentPath);
    }
}
