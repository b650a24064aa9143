using System.Text.Json;

namespace Phalanx.Engine.Content;

/// <summary>
/// Content files of a world by resource path: "FX/Crit_FX" is the file FX/Crit_FX.json under the content
/// root. Templates and settings are parsed once and shared.
/// </summary>
public sealed class ContentStore
{
    private readonly World? _world;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _settings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingTemplates = new(StringComparer.Ordinal);
    private JsonSerializerOptions? _options;

    internal World? World => _world;

    public ContentStore(string? root, World? world = null)
    {
        Root = root is null ? null : Path.GetFullPath(root);
        _world = world;
    }

    /// <summary>The content folder, or null for a world without content files.</summary>
    public string? Root { get; }

    public JsonSerializerOptions JsonOptions => _options ??= ContentJson.CreateOptions(this);

    internal ComponentTypeRegistry Types => _world?.Types ?? throw new InvalidOperationException("Templates need a world.");

    /// <summary>Finds the default content folder: PHALANX_CONTENT, else the nearest "content" folder above the program.</summary>
    public static string? FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("PHALANX_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env))
        {
            return env;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.json")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The file of a resource path, refusing paths that leave the content folder.</summary>
    public string ResolvePath(string resourcePath, string extension = ".json")
    {
        if (Root is null)
        {
            throw new ContentException(resourcePath, null, "there is no content folder");
        }

        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Split('/', '\\').Contains(".."))
        {
            throw new ContentException(resourcePath, null, "is not a valid content path");
        }

        var relative = resourcePath.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? resourcePath : resourcePath + extension;
        return Path.Combine(Root, relative.Replace('\\', '/'));
    }

    public bool Exists(string resourcePath, string extension = ".json") =>
        Root is not null && File.Exists(ResolvePath(resourcePath, extension));

    /// <summary>Resource paths (without extension) of every file with the extension below a folder.</summary>
    public IEnumerable<string> List(string folder, string extension = ".json")
    {
        if (Root is null)
        {
            yield break;
        }

        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            yield return rel[..^extension.Length];
        }
    }

    public string ReadText(string resourcePath, string extension = ".json")
    {
        var file = ResolvePath(resourcePath, extension);
        if (!File.Exists(file))
        {
            throw new ContentException(Display(resourcePath, extension), null, "file not found");
        }

        return File.ReadAllText(file);
    }

    public T LoadSettings<T>(string resourcePath)
        where T : class => (T)LoadSettings(resourcePath, typeof(T));

    /// <summary>Loads, validates and caches a settings file as the given type.</summary>
    public object LoadSettings(string resourcePath, Type type)
    {
        if (_settings.TryGetValue(resourcePath, out var cached))
        {
            if (!type.IsInstanceOfType(cached))
            {
                throw new ContentException(Display(resourcePath), null, $"was loaded as {cached.GetType().Name}, not {type.Name}");
            }

            return cached;
        }

        var value = Parse(resourcePath, type);
        _settings[resourcePath] = value;
        return value;
    }

    private static bool RootIsText(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            return reader.Read() && reader.TokenType == JsonTokenType.String;
        }
        catch (JsonException)
        {
            // Malformed from the first token: the deserializer reports it with its line.
            return false;
        }
    }

    /// <summary>Parses and validates without caching (the content checker uses this).</summary>
    public object Parse(string resourcePath, Type type)
    {
        var display = Display(resourcePath);
        var text = ReadText(resourcePath);
        if (RootIsText(text))
        {
            // A text where a field expects an asset names another file; as a whole file it would make the
            // file stand for another (itself, when it names itself: endless loading), so it is refused here.
            throw new ContentException(display, null, "holds a single text, not an object of values");
        }

        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type, JsonOptions);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.');
            throw new ContentException(display, field, $"{CleanJsonMessage(e)} (line {e.LineNumber + 1})", e);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException)
        {
            throw new ContentException(display, null, e.Message, e);
        }

        if (value is null)
        {
            throw new ContentException(display, null, "is empty");
        }

        if (value is SettingsAsset asset)
        {
            asset.ContentPath = resourcePath;
        }

        var validation = new ContentValidation(display);
        ObjectValidator.Validate(value, validation);
        validation.ThrowIfAny();
        return value;
    }

    public Template LoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached))
        {
            return cached;
        }

        if (!_loadingTemplates.Add(resourcePath))
        {
            throw new ContentException(Display(resourcePath), null, "refers to itself through its nested templates");
        }

        try
        {
            var template = TemplateParser.Parse(this, resourcePath, Display(resourcePath), ReadText(resourcePath));
            _templates[resourcePath] = template;
            return template;
        }
        finally
        {
            _loadingTemplates.Remove(resourcePath);
        }
    }

    /// <summary>
    /// The template at the path, or null when there is no such file. Both answers are kept until
    /// <see cref="ClearCache"/>, so gameplay code may ask mid-fight without touching the disk or building strings.
    /// </summary>
    public Template? TryLoadTemplate(string resourcePath)
    {
        if (_templates.TryGetValue(resourcePath, out var cached))
        {
            return cached;
        }

        if (_missingTemplates.Contains(resourcePath))
        {
            return null;
        }

        if (!Exists(resourcePath))
        {
            _missingTemplates.Add(resourcePath);
            return null;
        }

        return LoadTemplate(resourcePath);
    }

    /// <summary>The settings object loaded for this path, if it was loaded.</summary>
    public bool TryGetCachedSettings(string resourcePath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value) =>
        _settings.TryGetValue(resourcePath, out value);

    /// <summary>Drops one cached settings file, so the next load reads the file again (live content).</summary>
    public void ForgetSettings(string resourcePath) => _settings.Remove(resourcePath);

    /// <summary>Drops cached files so edited content is read again (authoring tools).</summary>
    public void ClearCache()
    {
        _templates.Clear();
        _missingTemplates.Clear();
        _settings.Clear();
    }

    internal string Display(string resourcePath, string extension = ".json") =>
        "content/" + (resourcePath.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? resourcePath : resourcePath + extension);

    internal static string CleanJsonMessage(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
