/*
 * Parses the JSON of template and scene files into TemplateNode trees and reports bad content as a
 * ContentException with the file and the path inside it. Parse and ParseScene open the document
 * and hand objects to ParseNode, which recurses into children, loads base templates through the
 * store and passes components to ParseComponent. ParseField then sorts each member into an object
 * reference, to be resolved in a built copy, or a value read at once. Components with checks of
 * their own are finally tried on a throwaway instance.
 */
using System.Numerics;
using System.Text.Json;

namespace Phalanx.Engine.Content;

/// <summary>Reads template and scene files into nodes, checking every name, type and value up front.</summary>
internal static class TemplateParser
{
    /// <summary>
    /// Also printed in the unknown-key error. A new key must be added here as well as read in
    /// ParseNode, or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "name", "active", "layer", "tag", "position", "rotation", "scale", "template", "components", "children",
    };

    public static Template Parse(ContentStore store, string path, string display, string text)
    {
        // The document is disposed on return, so a JsonElement that outlives this method must be
        // cloned, as ParseComponent does.
        using var doc = ParseDocument(display, text);
        var root = ParseNode(store, display, doc.RootElement, string.Empty);
        // The node's own name wins, then the base template's, then the last part of the path:
        // "Ragdolls/Zombie" gives "Zombie".
        var name = root.Name ?? root.Base?.Name ?? System.IO.Path.GetFileName(path);
        return new Template(path, name, root);
    }

    /// <summary>A scene file: { "objects": [ node, ... ] }.</summary>
    public static List<TemplateNode> ParseScene(ContentStore store, string display, string text)
    {
        using var doc = ParseDocument(display, text);
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(display, "objects", "a scene file needs an \"objects\" array");
        }

        var nodes = new List<TemplateNode>();
        var i = 0;
        foreach (var item in objects.EnumerateArray())
        {
            nodes.Add(ParseNode(store, display, item, $"objects[{i++}]"));
        }

        return nodes;
    }

    private static JsonDocument ParseDocument(string display, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            throw new ContentException(display, null, $"not valid JSON: {ContentStore.CleanJsonMessage(e)} (line {e.LineNumber + 1})", e);
        }
    }

    /// <summary>
    /// The path is empty for a template's root and grows with each level, as in
    /// "children[1].components[0]".
    /// </summary>
    private static TemplateNode ParseNode(ContentStore store, string display, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(display, NullIfEmpty(path), "an object definition must be a JSON object");
        }

        // Runs before anything is read or loaded, so a misspelt key fails the file instead of
        // being silently ignored.
        foreach (var p in e.EnumerateObject())
        {
            if (!NodeKeys.Contains(p.Name))
            {
                throw new ContentException(display, Join(path, p.Name), "unknown key; an object takes " + string.Join(", ", NodeKeys));
            }
        }

        var options = store.JsonOptions;
        // Gives the type's default when the key is absent, which for a bool or Vector3 looks like
        // a real value; callers for such types test for the key first. Exceptions outside the
        // filter pass through unwrapped.
        T? Read<T>(string key)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return default;
            }

            try
            {
                return v.Deserialize<T>(options);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                throw new ContentException(display, Join(path, key), ex is JsonException je ? ContentStore.CleanJsonMessage(je) : ex.Message, ex);
            }
        }

        Template? baseTemplate = null;
        if (e.TryGetProperty("template", out var templateRef))
        {
            if (templateRef.ValueKind != JsonValueKind.String)
            {
                throw new ContentException(display, Join(path, "template"), "expected the content path of a template");
            }

            // The base is loaded while this node is still being parsed, so a fault in the base
            // file stops this one too.
            baseTemplate = store.LoadTemplate(templateRef.GetString()!);
        }

        // Null has to stay distinct from a given value: without "active" the built object keeps
        // its state, while "active": false switches it off. The instantiator relies on this when a
        // node amends its base.
        var node = new TemplateNode
        {
            Name = Read<string>("name"),
            Active = e.TryGetProperty("active", out _) ? Read<bool>("active") : null,
            Layer = ReadLayer(store, display, e, path),
            Tag = Read<string>("tag"),
            Position = e.TryGetProperty("position", out _) ? Read<Vector3>("position") : null,
            Rotation = e.TryGetProperty("rotation", out _) ? Read<Quaternion>("rotation") : null,
            Scale = e.TryGetProperty("scale", out _) ? Read<Vector3>("scale") : null,
            Base = baseTemplate,
        };

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(display, Join(path, "components"), "expected an array of components");
            }

            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                node.Components.Add(ParseComponent(store, display, c, Join(path, $"components[{i++}]")));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException(display, Join(path, "children"), "expected an array of objects");
            }

            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // Children take the same path as the root, so they may have templates, components
                // and children of their own.
                node.Children.Add(ParseNode(store, display, c, Join(path, $"children[{i++}]")));
            }
        }

        return node;
    }

    /// <summary>
    /// Accepts an index or a layer name and returns null when the key is absent, so a base's layer
    /// is kept.
    /// </summary>
    private static int? ReadLayer(ContentStore store, string display, JsonElement e, string path)
    {
        if (!e.TryGetProperty("layer", out var v))
        {
            return null;
        }

        // A fraction such as 2.5 fails TryGetInt32, and it and an index out of range both fall
        // through to the last error.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var index) && index is >= 0 and < LayerTable.Count)
        {
            return index;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            // Names are looked up in the store's world. Without a world the result is -1, so each
            // name is reported as unknown and just numbers work.
            var layer = store.World?.Layers.NameToLayer(v.GetString()!) ?? -1;
            if (layer >= 0)
            {
                return layer;
            }

            throw new ContentException(display, Join(path, "layer"), $"unknown layer '{v.GetString()}'");
        }

        throw new ContentException(display, Join(path, "layer"), "expected a layer name or a number from 0 to 31");
    }

    private static ComponentTemplate ParseComponent(ContentStore store, string display, JsonElement e, string path)
    {
        // The order matters: the property lookup is valid just on an object, and the string test
        // makes GetString non-null below.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new ContentException(display, path, "a component needs a \"type\"");
        }

        if (!store.Types.TryResolve(typeName.GetString()!, out var type, out var problem))
        {
            throw new ContentException(display, Join(path, "type"), problem!);
        }

        var spec = new ComponentTemplate(type, path);
        var members = ComponentMembers.Of(type);
        foreach (var p in e.EnumerateObject())
        {
            // This key picks the component class and is not a member value.
            if (p.NameEquals("type"))
            {
                continue;
            }

            var fieldPath = Join(path, p.Name);
            if (!members.TryGet(p.Name, out var member))
            {
                throw new ContentException(display, fieldPath, $"{type.Name} has no settable member of that name");
            }

            // Clone detaches the value from the document, which is disposed when parsing ends;
            // InstanceValue may deserialize it again long after that.
            spec.Fields.Add(ParseField(store, display, member, p.Value.Clone(), fieldPath));
        }

        ValidateComponent(store, display, spec);
        return spec;
    }

    /// <summary>
    /// Components with checks of their own are checked once, when the template loads: a stand-in instance gets the
    /// file's values (object references aside, they exist only in a built copy) and reports its problems.
    /// </summary>
    private static void ValidateComponent(ContentStore store, string display, ComponentTemplate spec)
    {
        if (!typeof(IContentValidation).IsAssignableFrom(spec.Type))
        {
            return;
        }

        // This instance is not attached to a scene object and its reference members stay unset, so
        // a component's Validate must not depend on either.
        var instance = (IContentValidation)Activator.CreateInstance(spec.Type)!;
        foreach (var field in spec.Fields)
        {
            if (field.Reference is null)
            {
                // Goes through InstanceValue as a real build does, so a value that is not shared
                // is copied or read afresh and Validate cannot alter the cached one.
                field.Member.Set(instance, field.InstanceValue(store.JsonOptions));
            }
        }

        // Gives the checks the component's place in the file, for example
        // "children[0].components[2].".
        var validation = new ContentValidation(display) { Prefix = spec.FieldPath + "." };
        instance.Validate(validation);
        validation.ThrowIfAny();
    }

    private static FieldTemplate ParseField(ContentStore store, string display, MemberAccessor member, JsonElement raw, string fieldPath)
    {
        var reference = TryParseReference(member.Type, raw, display, fieldPath);
        if (reference is not null)
        {
            return new FieldTemplate { Member = member, Raw = raw, FieldPath = fieldPath, Reference = reference };
        }

        object? value;
        try
        {
            value = raw.Deserialize(member.Type, store.JsonOptions);
        }
        catch (ContentException)
        {
            // Already names its own file and field, so it is passed on rather than wrapped.
            throw;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            throw new ContentException(display, fieldPath, ex is JsonException je ? ContentStore.CleanJsonMessage(je) : ex.Message, ex);
        }

        // Null counts as shared because the copier needs a value. A float is handed out as it is;
        // for a mutable value ContentCopier.For supplies a copy function, or null, in which case
        // InstanceValue reads the JSON for each instance.
        var shared = ContentCopier.IsImmutable(member.Type) || value is null;
        var copy = shared ? null : ContentCopier.For(value!);
        return new FieldTemplate { Member = member, Raw = raw, FieldPath = fieldPath, Cached = value, Shared = shared, Copy = copy };
    }

    /// <summary>
    /// Returns null when the member's type does not point at scene objects, which sends it to plain
    /// reading. Once the type does, JSON of the wrong shape throws.
    /// </summary>
    private static ObjectReference? TryParseReference(Type memberType, JsonElement raw, string display, string fieldPath)
    {
        var element = memberType;
        bool isArray = false, isList = false;
        if (memberType.IsArray)
        {
            element = memberType.GetElementType()!;
            isArray = true;
        }
        else if (memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = memberType.GetGenericArguments()[0];
            isList = true;
        }

        // Interfaces from these namespaces count as references, because Find can match a component
        // by an interface it implements.
        var isObjectType = element == typeof(SceneObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element)
            || (element.IsInterface && element.Namespace?.StartsWith("Phalanx", StringComparison.Ordinal) == true);
        if (!isObjectType)
        {
            return null;
        }

        string[] paths;
        // The JSON shape must fit the member: one string for a single object, an array for an
        // array or list. A JSON null fits neither and is refused.
        if (raw.ValueKind == JsonValueKind.String && !isArray && !isList)
        {
            paths = new[] { raw.GetString()! };
        }
        else if (raw.ValueKind == JsonValueKind.Array && (isArray || isList))
        {
            // An entry that is not a string becomes an empty path, which the @ test below refuses.
            // An empty array is valid and gives an empty collection.
            paths = raw.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : string.Empty).ToArray();
        }
        else
        {
            throw new ContentException(display, fieldPath, "expected an object path such as \"@\" or \"@Body/Head\"");
        }

        foreach (var p in paths)
        {
            if (!p.StartsWith('@'))
            {
                throw new ContentException(display, fieldPath, $"'{p}' is not an object path; paths start with @ (\"@\" is the template's root)");
            }
        }

        return new ObjectReference(element, isArray, isList, paths);
    }

    /// <summary>
    /// At the root the key stands alone, "name"; below it the parts are joined, "children[1].name".
    /// </summary>
    private static string Join(string path, string key) => string.IsNullOrEmpty(path) ? key : $"{path}.{key}";

    /// <summary>
    /// Lets an error about the root object carry no field instead of an empty one.
    /// </summary>
    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;
}
