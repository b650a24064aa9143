using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Phalanx.Engine.Storage;

/// <summary>
/// A persisted key-value store of ints, 32-bit floats and strings, kept in one JSON file in the data
/// folder. Writes are collected and flushed atomically at most once a second, and at once on
/// <see cref="Flush"/> (the host calls it on pause, focus loss and quit). A damaged file is moved aside
/// and reported, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const double FlushInterval = 1.0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _dirty;
    private double _lastFlush = double.NegativeInfinity;

    public PreferenceStore(string? path, Log log, IClock? clock = null)
    {
        _path = path;
        _log = log;
        if (path is not null && File.Exists(path))
        {
            Load(path, clock ?? new SystemClock());
        }
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? Path => _path;

    /// <summary>Where a damaged store file was moved on load, if that happened.</summary>
    public string? RecoveredFrom { get; private set; }

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        _entries.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes now.</summary>
    public void Flush()
    {
        if (!_dirty || _path is null)
        {
            _dirty = false;
            return;
        }

        var root = new JsonObject();
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.Int },
                Kind.Float => new JsonObject { ["float"] = e.Float },
                _ => new JsonObject { ["string"] = e.String },
            };
        }

        AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        _dirty = false;
    }

    internal void FlushIfDue(double now)
    {
        if (_dirty && now - _lastFlush >= FlushInterval)
        {
            _lastFlush = now;
            Flush();
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(entry))
        {
            return;
        }

        _entries[key] = entry;
        _dirty = true;
    }

    private void Load(string path, IClock clock)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry.Count != 1)
                {
                    throw new JsonException($"entry '{key}' is not an object with one typed value");
                }

                var (kind, value) = entry.First();
                _entries[key] = kind switch
                {
                    "int" => new Entry(Kind.Int, value!.GetValue<int>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, ReadFloat(value!), null),
                    "string" => new Entry(Kind.String, 0, 0, value!.GetValue<string>()),
                    _ => throw new JsonException($"entry '{key}' has unknown kind '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            _entries.Clear();
            RecoveredFrom = AtomicFile.KeepAside(path, clock);
            _log.Error($"Preferences file '{path}' is damaged ({e.Message}); it was kept as '{RecoveredFrom}' and preferences start fresh.");
        }
    }

    private static float ReadFloat(JsonNode value) =>
        value.GetValueKind() == JsonValueKind.String
            ? float.Parse(value.GetValue<string>(), CultureInfo.InvariantCulture)
            : value.GetValue<float>();

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
