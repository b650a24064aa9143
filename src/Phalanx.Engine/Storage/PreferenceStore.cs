using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Phalanx.Engine.Storage;

/// <summary>
/// A persisted key-value store of ints, 32-bit floats and strings, kept in one JSON file in the data
/// folder. Writes are collected and flushed atomically at most once a second, and at once on
/// <see cref="Flush"/> (the host calls it on pause, focus loss and quit). A file that cannot be read at all
/// (garbage, duplicate keys, over <see cref="MaxBytes"/>) is moved aside and the store starts empty; single
/// unusable entries (null, wrong type, not finite) are dropped and the file is copied aside. Both are logged
/// with the cause.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>A preferences file larger than this is not read (it is kept aside): the game's keys need a few kilobytes.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Longest key or string value accepted from the file.</summary>
    public const int MaxTextLength = 4096;

    private const double FlushInterval = 1.0;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly StorageMonitor? _monitor;
    private bool _dirty;
    private double _lastFlush = double.NegativeInfinity;

    public PreferenceStore(string? path, Log log, IClock? clock = null, StorageMonitor? monitor = null)
    {
        _path = path;
        _log = log;
        _monitor = monitor;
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

    /// <summary>Where a damaged store file was moved (or copied) on load, if that happened.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>Entries of the file that could not be used and were dropped on load.</summary>
    public int DroppedEntries { get; private set; }

    /// <summary>True when changes are waiting for <see cref="Flush"/>.</summary>
    public bool IsDirty => _dirty;

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>True when the key holds an int (not a float or a string).</summary>
    public bool HasInt(string key) => _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int;

    /// <summary>True when the key holds a float.</summary>
    public bool HasFloat(string key) => _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a float; a non-finite one is refused with a log line (the file could not hold it).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"Preference '{key}' refused {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers are stored; it keeps its last value.");
            return;
        }

        Set(key, new Entry(Kind.Float, 0, value, null));
    }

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

    /// <summary>
    /// Writes pending changes now. A write that fails (disk full, no rights, folder gone) is reported
    /// through the storage monitor; the file keeps its last good content and the changes stay pending.
    /// </summary>
    public void Flush()
    {
        if (!_dirty || _path is null)
        {
            _dirty = false;
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(_path, Snapshot(), _monitor);
            _dirty = false;
            _monitor?.ReportSuccess(_path);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e) && _monitor is not null)
        {
            _monitor.ReportFailure(_path, e);
        }
    }

    /// <summary>The bytes <see cref="Flush"/> would write: the whole store as the file's JSON.</summary>
    public byte[] Snapshot()
    {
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

        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Tells the store that a <see cref="Snapshot"/> taken just now reached the file by other means (a save journal).</summary>
    public void MarkWritten()
    {
        _dirty = false;
        if (_path is not null)
        {
            _monitor?.ReportSuccess(_path);
        }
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
        string? wholeFileProblem = null;
        var dropped = new List<string>();
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                wholeFileProblem = $"it is {length} bytes, more than the {MaxBytes} a preferences file may have";
            }
            else
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    wholeFileProblem = "the file is not a JSON object";
                }
                else
                {
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (ReadEntry(property, out var entry) is { } problem)
                        {
                            dropped.Add(problem);
                        }
                        else
                        {
                            _entries[property.Name] = entry;
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            wholeFileProblem = e.Message;
        }

        if (wholeFileProblem is not null)
        {
            _entries.Clear();
            RecoveredFrom = TryKeepAside(path, clock, move: true);
            _log.Error($"Preferences file '{path}' is damaged ({wholeFileProblem}); it was kept as '{RecoveredFrom}' and preferences start fresh.");
            return;
        }

        if (dropped.Count > 0)
        {
            // The usable entries stay; the file is copied aside as it was and rewritten clean at the next flush.
            RecoveredFrom = TryKeepAside(path, clock, move: false);
            DroppedEntries = dropped.Count;
            _dirty = true;
            _log.Error($"Preferences file '{path}' has {dropped.Count} unusable entr{(dropped.Count == 1 ? "y" : "ies")} ({string.Join("; ", dropped)}); they were dropped and the file was kept as '{RecoveredFrom}'.");
        }
    }

    /// <summary>Reads one "key": { "kind": value } entry; returns what is wrong with it, or null.</summary>
    private static string? ReadEntry(JsonProperty property, out Entry entry)
    {
        entry = default;
        var key = property.Name;
        if (key.Length == 0 || key.Length > MaxTextLength)
        {
            return $"a key of {key.Length} characters";
        }

        var node = property.Value;
        if (node.ValueKind != JsonValueKind.Object)
        {
            return $"'{key}' is {Describe(node)}, not an object with one typed value";
        }

        JsonProperty? only = null;
        foreach (var member in node.EnumerateObject())
        {
            if (only is not null)
            {
                return $"'{key}' has more than one typed value";
            }

            only = member;
        }

        if (only is not { } typed)
        {
            return $"'{key}' has no typed value";
        }

        var value = typed.Value;
        switch (typed.Name)
        {
            case "int":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                {
                    return $"'{key}' int is {Describe(value)}, not a 32-bit whole number";
                }

                entry = new Entry(Kind.Int, i, 0, null);
                return null;
            case "float":
                float f;
                if (value.ValueKind == JsonValueKind.Number)
                {
                    f = value.GetSingle();
                }
                else if (value.ValueKind != JsonValueKind.String || !float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f))
                {
                    return $"'{key}' float is {Describe(value)}, not a number";
                }

                if (!float.IsFinite(f))
                {
                    return $"'{key}' float is {Describe(value)}, not a finite 32-bit number";
                }

                entry = new Entry(Kind.Float, 0, f, null);
                return null;
            case "string":
                if (value.ValueKind != JsonValueKind.String)
                {
                    return $"'{key}' string is {Describe(value)}, not a string";
                }

                var text = value.GetString()!;
                if (text.Length > MaxTextLength)
                {
                    return $"'{key}' string has {text.Length} characters, more than {MaxTextLength}";
                }

                entry = new Entry(Kind.String, 0, 0, text);
                return null;
            default:
                return $"'{key}' has unknown kind '{typed.Name}'";
        }
    }

    private static string Describe(JsonElement value)
    {
        var raw = value.GetRawText();
        return value.ValueKind switch
        {
            JsonValueKind.Null => "null",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => raw.Length > 40 ? raw[..40] + "…" : raw,
        };
    }

    private string? TryKeepAside(string path, IClock clock, bool move)
    {
        try
        {
            return move ? AtomicFile.KeepAside(path, clock) : AtomicFile.CopyAside(path, clock);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            _log.Error($"Preferences file '{path}' cannot be kept aside ({e.Message}).");
            return null;
        }
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
