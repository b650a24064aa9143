/*
 * Answers typed lookups from two dictionaries, one filled from files and one from the server, with
 * the server's entry winning. CreateFor shows the required order: LoadFiles first, because the
 * files supply the address and timeout, then StartFetch. The background task only returns a
 * string; Step polls for it and passes it to ApplyServerAnswer, so the task never touches the
 * dictionaries. Bad files, failed requests and unusable answers are logged and leave the earlier
 * values in place.
 */
using System.Globalization;
using System.Text.Json;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Remote;

/// <summary>
/// The remote settings service of the desktop game. Values come from the content file
/// "Settings/RemoteSettings", overridden by "remote_settings.json" in the data folder. Without a
/// "remoteConfigUrl" those files stand in for the server and count as its answer. With one, the files
/// are only fallbacks: an HTTP GET runs off the main thread and its answer (a JSON object of keys and
/// values) is taken over on the main thread when the world steps; only then are keys "known".
/// </summary>
public sealed class RemoteSettingsService : IRemoteSettingsService, IWorldSystem
{
    public const string CONTENT_PATH = "Settings/RemoteSettings";
    public const string OVERRIDE_FILE = "remote_settings.json";

    private readonly Dictionary<string, JsonElement> _local = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the file values so that HasKey can tell a server key from a local fallback.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _server = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly IRemoteFetcher _fetcher;
    /// <summary>
    /// Set from StartFetch until Step collects the result, so IsFetching stays true for a finished
    /// task until the next Step.
    /// </summary>
    private Task<string>? _request;
    private CancellationTokenSource? _cancel;

    public RemoteSettingsService(Log log, IRemoteFetcher? fetcher = null)
    {
        _log = log;
        _fetcher = fetcher ?? new HttpRemoteFetcher();
    }

    public string? RemoteConfigUrl { get; private set; }

    public TimeSpan Timeout { get; private set; } = TimeSpan.FromSeconds(5);

    /// <summary>True once the server's answer was taken over.</summary>
    public bool HasServerValues { get; private set; }

    public bool IsFetching => _request is not null;

    /// <summary>Builds the service of a world from its files, starts the request and registers it.</summary>
    public static RemoteSettingsService CreateFor(World world, IRemoteFetcher? fetcher = null)
    {
        var service = new RemoteSettingsService(world.Log, fetcher);
        // Without a content root only the data-folder override is read.
        service.LoadFiles(world.Content.Root is null ? null : world.Content, world.DataFolder);
        world.SetService<IRemoteSettingsService>(service);
        world.AddSystem(service, WorldPhase.Input);
        service.StartFetch();
        return service;
    }

    /// <summary>Reads the content file, then the data-folder override; a file that cannot be read is reported and skipped.</summary>
    public void LoadFiles(ContentStore? content, string? dataFolder)
    {
        // The content file goes first because later entries overwrite earlier ones key by key;
        // keys the override does not name keep their content value.
        if (content is not null && content.Exists(CONTENT_PATH))
        {
            ReadFile(content.ResolvePath(CONTENT_PATH), $"content/{CONTENT_PATH}.json");
        }

        if (dataFolder is not null)
        {
            var path = Path.Combine(dataFolder, OVERRIDE_FILE);
            if (File.Exists(path))
            {
                ReadFile(path, path);
            }
        }
    }

    /// <summary>Starts the HTTP request when an address is set; the answer is taken over in <see cref="Step"/>.</summary>
    public void StartFetch()
    {
        // One request at a time, and none once an answer was accepted. A failed request leaves
        // HasServerValues false, so calling this again retries.
        if (RemoteConfigUrl is null || _request is not null || HasServerValues)
        {
            return;
        }

        // Copied to locals so the lambda on the pool thread does not read properties that a later
        // LoadFiles may change.
        var url = RemoteConfigUrl;
        var timeout = Timeout;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        // The token goes to Task.Run as well, so a request cancelled before it starts never
        // reaches the fetcher.
        _request = Task.Run(() => _fetcher.FetchAsync(url, timeout, token), token);
    }

    /// <summary>Takes over a finished request on the main thread.</summary>
    public void Step(World world)
    {
        var request = _request;
        if (request is null || !request.IsCompleted)
        {
            return;
        }

        // Cleared before the result is handled, so success or failure is processed once and
        // StartFetch can run again after a failure.
        _request = null;
        _cancel?.Dispose();
        _cancel = null;
        if (request.IsCompletedSuccessfully)
        {
            ApplyServerAnswer(request.Result);
        }
        else
        {
            // A cancelled task has no Exception, hence the separate text; GetBaseException unwraps
            // the task's AggregateException to the real cause.
            var cause = request.IsCanceled ? "it was cancelled" : request.Exception?.GetBaseException().Message;
            _log.Error($"Remote settings request to '{RemoteConfigUrl}' failed ({cause}); the local values are kept.");
        }
    }

    public void ApplyServerAnswer(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, MaxDepth = 16 });
            var root = document.RootElement;
            // Accepts a wrapped or a flat answer: {"values":{"a":1}} and {"a":1} both yield a = 1.
            // Siblings of a "values" object are ignored, while a "values" that is not an object is
            // taken as an ordinary key.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("values", out var nested) && nested.ValueKind == JsonValueKind.Object)
            {
                root = nested;
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the answer is not a JSON object");
            }

            foreach (var property in root.EnumerateObject())
            {
                // Cloned because the element would otherwise become unusable once the document is
                // disposed. Keys from an earlier answer that this one does not name remain.
                _server[property.Name] = property.Value.Clone();
            }

            // Reached for an empty object too, so an answer without keys still counts and stops
            // further fetches.
            HasServerValues = true;
        }
        catch (JsonException e)
        {
            _log.Error($"Remote settings answer from '{RemoteConfigUrl}' is not usable ({e.Message}); the local values are kept.");
        }
    }

    /// <summary>
    /// Only signals the token; the next Step after the task ends logs the cancellation and clears
    /// the request.
    /// </summary>
    public void Cancel() => _cancel?.Cancel();

    /// <summary>
    /// With an address set, a key found only in the files is not known here, though the getters
    /// still return its file value.
    /// </summary>
    public bool HasKey(string key) => _server.ContainsKey(key) || (RemoteConfigUrl is null && _local.ContainsKey(key));

    /// <summary>
    /// Any nonzero number is true, so 0.5 gives true. The string "true" parses, but "1" does not
    /// and gives the default.
    /// </summary>
    public bool GetBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var e))
        {
            return defaultValue;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => e.GetDouble() != 0,
            JsonValueKind.String when bool.TryParse(e.GetString(), out var b) => b,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Strings are parsed culture-independently: "1.5" gives 1.5 on any system, while "1,5" falls
    /// back to the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGet(key, out var e))
        {
            return defaultValue;
        }

        return e.ValueKind switch
        {
            JsonValueKind.Number => e.GetSingle(),
            JsonValueKind.String when float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Nothing is rounded or clamped: 3.5 and 3000000000 (beyond int range) both give the default.
    /// </summary>
    public int GetInt(string key, int defaultValue)
    {
        if (!TryGet(key, out var e))
        {
            return defaultValue;
        }

        return e.ValueKind switch
        {
            JsonValueKind.Number when e.TryGetInt32(out var i) => i,
            JsonValueKind.String when int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Other kinds come back as their JSON text: the number 12 gives "12", and an object gives its
    /// raw source.
    /// </summary>
    public string GetString(string key, string defaultValue)
    {
        if (!TryGet(key, out var e))
        {
            return defaultValue;
        }

        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString()!,
            JsonValueKind.Null or JsonValueKind.Undefined => defaultValue,
            _ => e.GetRawText(),
        };
    }

    /// <summary>
    /// Presence alone decides: a server entry of an unusable kind hides the file's entry, and the
    /// getter then returns the caller's default.
    /// </summary>
    private bool TryGet(string key, out JsonElement value) => _server.TryGetValue(key, out value) || _local.TryGetValue(key, out value);

    private void ReadFile(string path, string display)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not a JSON object");
            }

            // Checked in full before anything is taken over, so a bad file changes nothing.
            string? url = null;
            // Null means the file did not mention the field, so the commit below keeps what an
            // earlier file set.
            TimeSpan? timeout = null;
            var values = new List<(string, JsonElement)>();
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "remoteConfigUrl":
                        // JSON null becomes an empty string rather than null, so an override can
                        // clear the address set by the content file instead of leaving it alone.
                        url = property.Value.ValueKind switch
                        {
                            JsonValueKind.String => property.Value.GetString(),
                            JsonValueKind.Null => string.Empty,
                            _ => throw new JsonException("field 'remoteConfigUrl' must be a string or null"),
                        };
                        break;
                    case "timeoutSeconds":
                        // The range excludes 0 and includes 600; the kind is tested first because
                        // GetDouble throws on anything but a number.
                        if (property.Value.ValueKind != JsonValueKind.Number || property.Value.GetDouble() is not (> 0 and <= 600))
                        {
                            throw new JsonException("field 'timeoutSeconds' must be a number of seconds above 0 and at most 600");
                        }

                        timeout = TimeSpan.FromSeconds(property.Value.GetDouble());
                        break;
                    case "values":
                        if (property.Value.ValueKind != JsonValueKind.Object)
                        {
                            throw new JsonException("field 'values' must be an object of keys and values");
                        }

                        foreach (var v in property.Value.EnumerateObject())
                        {
                            values.Add((v.Name, v.Value.Clone()));
                        }

                        break;
                    default:
                        // Field names are case-sensitive, so "Values" lands here and rejects the
                        // whole file.
                        throw new JsonException($"unknown field '{property.Name}' (expected remoteConfigUrl, timeoutSeconds, values)");
                }
            }

            if (url is not null)
            {
                RemoteConfigUrl = url.Length == 0 ? null : url;
            }

            if (timeout is { } t)
            {
                Timeout = t;
            }

            // Applied in file order, so the last of any duplicate keys wins.
            foreach (var (key, value) in values)
            {
                _local[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Remote settings file '{display}' cannot be used ({e.Message}); its values are ignored.");
        }
    }
}
