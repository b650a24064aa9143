using System.Collections.Concurrent;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Checking;

namespace Phalanx.Desktop;

/// <summary>
/// --watch: edited level and settings files under content/ are checked on the main thread once they stop
/// changing; a good one replaces the loaded copy, so the next level start reads it, and a bad one is
/// reported (file, line or field) while the game goes on with the copy it loaded.
/// </summary>
internal sealed class ContentWatcher : IWorldSystem, IDisposable
{
    /// <summary>Real seconds a file must stay unchanged before it is read (editors write in several steps).</summary>
    private const double SettleSeconds = 0.3;

    private readonly ContentStore _content;
    private readonly string _root;
    private readonly FileSystemWatcher _watcher;
    private readonly ConcurrentDictionary<string, byte> _changed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _seenAt = new(StringComparer.Ordinal);

    public ContentWatcher(World world, string contentRoot)
    {
        _content = world.Content;
        _root = Path.GetFullPath(contentRoot);
        _watcher = new FileSystemWatcher(_root, "*.json") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size };
        _watcher.Changed += (_, e) => _changed.TryAdd(e.FullPath, 0);
        _watcher.Created += (_, e) => _changed.TryAdd(e.FullPath, 0);
        _watcher.Renamed += (_, e) => _changed.TryAdd(e.FullPath, 0);
        _watcher.EnableRaisingEvents = true;
        world.Log.Info($"watch: reloading level and settings files of {_root} at the next level start");
    }

    public int Reloaded { get; private set; }

    public int Refused { get; private set; }

    public void Step(World world)
    {
        var now = world.Time.RealTimeSinceStartup;
        foreach (var path in _changed.Keys)
        {
            _changed.TryRemove(path, out _);
            _seenAt[path] = now;
        }

        foreach (var (path, at) in _seenAt.ToList())
        {
            if (now - at >= SettleSeconds)
            {
                _seenAt.Remove(path);
                Check(world, path);
            }
        }
    }

    /// <summary>Checks one changed file; true when it was taken.</summary>
    internal bool Check(World world, string fullPath)
    {
        var relative = Path.GetRelativePath(_root, fullPath).Replace('\\', '/');
        if (relative.StartsWith("..", StringComparison.Ordinal) || !File.Exists(fullPath))
        {
            return false;
        }

        var resource = relative[..^".json".Length];
        var isLevel = resource.StartsWith(LevelFile.FOLDER + "/", StringComparison.Ordinal);
        if (!isLevel && !_content.TryGetCachedSettings(resource, out _))
        {
            // Not a file the game has loaded as settings (a template, a scene, or not read yet): it is read fresh when used.
            return false;
        }

        var problems = new List<string>();
        if (isLevel)
        {
            problems.AddRange(LevelFileValidator.ValidateLevel(_content, resource).Select(e => e.ToString()));
        }
        else if (_content.TryGetCachedSettings(resource, out var loaded))
        {
            try
            {
                _content.Parse(resource, loaded.GetType());
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
            }
        }

        if (problems.Count > 0)
        {
            Refused++;
            // A file the game has loaded keeps its loaded copy; one not loaded yet has no good copy to keep,
            // so its level is refused when it starts (the game's own check), and the game still goes on.
            var kept = _content.TryGetCachedSettings(resource, out _) ? "the game keeps the copy it loaded" : "it was not loaded yet, so its level will be refused when it starts unless it is fixed first";
            world.Log.Error($"watch: content/{relative} was not taken ({kept}): {string.Join("; ", problems)}");
            return false;
        }

        _content.ForgetSettings(resource);
        Reloaded++;
        world.Log.Warning($"watch: content/{relative} reloaded; it is used from the next level start");
        return true;
    }

    public void Dispose() => _watcher.Dispose();
}
