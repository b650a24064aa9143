namespace Phalanx.Engine.Scenes;

/// <summary>
/// Loaded scenes of a world. Loads and unloads are queued and carried out at the start of a later frame
/// (after input), in request order; completion handlers run then.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<ISceneSource> _sources = new();
    private readonly Queue<SceneOperation> _pending = new();
    private SceneOperation? _builtOp;
    private Scene? _builtScene;
    private string? _builtError;
    private readonly List<SceneObject> _builtRoots = new();
    private int _nextHandle = 1;

    internal SceneManager(World world) => _world = world;

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool HasPendingOperations => _pending.Count > 0;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    public bool CanLoad(string sceneName) => FindSource(sceneName) is not null;

    public SceneOperation Load(string sceneName, SceneLoadMode mode)
    {
        var op = new SceneOperation(sceneName, mode, false, _world.Time.FrameCount);
        _pending.Enqueue(op);
        return op;
    }

    public SceneOperation Unload(Scene scene)
    {
        var op = new SceneOperation(scene.Name, SceneLoadMode.Additive, true, _world.Time.FrameCount) { Target = scene };
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>An empty scene made at once, for objects created by code.</summary>
    public Scene CreateEmpty(string name)
    {
        var scene = new Scene(_world, name, _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        ActiveScene ??= scene;
        return scene;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return false;
        }

        ActiveScene = scene;
        return true;
    }

    public Scene? GetByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    internal void ProcessPending()
    {
        // Operations requested during this pass wait for the next frame.
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var op = _pending.Dequeue();
            if (op.IsUnload)
            {
                DoUnload(op);
            }
            else if (op == _builtOp)
            {
                TurnOnBuilt(op);
            }
            else
            {
                DoLoad(op);
            }
        }
    }

    /// <summary>
    /// At the end of a frame: builds the next load ahead when it heads the queue, is additive and its source
    /// asks for it (<see cref="ISceneSource.BuildsAhead"/>); the next frame's pass only turns it on.
    /// </summary>
    internal void BuildAhead()
    {
        if (_builtOp is not null || _pending.Count == 0)
        {
            return;
        }

        var op = _pending.Peek();
        if (op.IsUnload || op.Mode != SceneLoadMode.Additive || FindSource(op.SceneName) is not { BuildsAhead: true } source)
        {
            return;
        }

        _builtOp = op;
        var scene = BuildScene(op, source, out var previousActive, out var error);
        if (error is not null)
        {
            _builtScene = scene;
            _builtError = error;
            return;
        }

        ActiveScene = previousActive is { IsLoaded: true } ? previousActive : scene;
        _world.EndConstruction(activate: true, _builtRoots);
        _builtScene = scene;
    }

    internal void UnloadAllImmediately()
    {
        foreach (var scene in _loaded.ToArray())
        {
            DestroyScene(scene);
        }
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (var source in _sources)
        {
            if (source.CanBuild(name))
            {
                return source;
            }
        }

        return null;
    }

    private void DoLoad(SceneOperation op)
    {
        var source = FindSource(op.SceneName);
        if (source is null)
        {
            var message = $"Scene '{op.SceneName}' cannot be loaded: no scene of that name exists.";
            _world.Log.Error(message);
            op.Finish(message);
            return;
        }

        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (var s in _loaded.ToArray())
            {
                DestroyScene(s);
            }
        }
        else if (op.Mode == SceneLoadMode.Replace && ActiveScene is not null)
        {
            DestroyScene(ActiveScene);
        }

        var scene = BuildScene(op, source, out var previousActive, out var error);
        if (error is not null)
        {
            _world.Log.Error(error);
            op.Scene = scene;
            op.Finish(error);
            return;
        }

        scene.IsLoaded = true;
        if (op.Mode == SceneLoadMode.Additive && previousActive is { IsLoaded: true })
        {
            ActiveScene = previousActive;
        }

        _world.EndConstruction(activate: true);
        op.Scene = scene;
        op.Finish(null);
    }

    // Makes the scene and runs its source with construction open. A failed build is taken down again and its
    // message returned; a built one is left for the caller to end construction its own way (now or ahead).
    private Scene BuildScene(SceneOperation op, ISceneSource source, out Scene? previousActive, out string? error)
    {
        var scene = new Scene(_world, op.SceneName, _nextHandle++);
        _loaded.Add(scene);
        previousActive = ActiveScene;
        ActiveScene = scene;
        _world.BeginConstruction();
        try
        {
            source.Build(scene);
            error = null;
        }
        catch (Exception e)
        {
            _world.EndConstruction(activate: false);
            DestroyScene(scene);
            ActiveScene = previousActive is { IsLoaded: true } ? previousActive : FirstLoaded();
            error = $"Scene '{op.SceneName}' failed to build: {e.Message}";
        }

        return scene;
    }

    // The load built at the end of last frame: reported (a failed build) or turned on as DoLoad would.
    private void TurnOnBuilt(SceneOperation op)
    {
        var scene = _builtScene!;
        var error = _builtError;
        var roots = _builtRoots.ToArray();
        _builtOp = null;
        _builtScene = null;
        _builtError = null;
        _builtRoots.Clear();
        op.Scene = scene;
        if (error is not null)
        {
            _world.Log.Error(error);
            op.Finish(error);
            return;
        }

        if (!_loaded.Contains(scene))
        {
            op.Finish($"Scene '{scene.Name}' was unloaded before it was turned on.");
            return;
        }

        scene.IsLoaded = true;
        foreach (var obj in roots)
        {
            if (!obj.IsDestroyed)
            {
                obj.RefreshActiveInHierarchy();
            }
        }

        op.Finish(null);
    }

    private void DoUnload(SceneOperation op)
    {
        var scene = op.Target!;
        op.Scene = scene;
        if (!_loaded.Contains(scene))
        {
            op.Finish($"Scene '{scene.Name}' is not loaded.");
            return;
        }

        DestroyScene(scene);
        op.Finish(null);
    }

    private void DestroyScene(Scene scene)
    {
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        foreach (var root in scene.RootObjects.ToArray())
        {
            _world.DestroyImmediate(root);
        }

        if (ActiveScene == scene)
        {
            ActiveScene = FirstLoaded();
        }
    }

    private Scene? FirstLoaded() => _loaded.Count > 0 ? _loaded[0] : null;
}
