using System.Collections;
using Phalanx.Engine.Content;
using Phalanx.Engine.Input;
using Phalanx.Engine.Pooling;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Scenes;
using Phalanx.Engine.Storage;

namespace Phalanx.Engine;

/// <summary>
/// One simulated world: its scenes, objects, components, clock, random source, routines and systems.
/// The host calls <see cref="Step"/> once per frame. Nothing here is static, so worlds run side by side.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<Component> _components = new();
    private readonly UpdateList _updates = new(late: false);
    private readonly UpdateList _lateUpdates = new(late: true);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = new();
    private readonly List<SceneObject> _constructed = new();
    private readonly Stack<List<SceneObject>> _batchRoots = new();
    private readonly Dictionary<WorldPhase, List<IWorldSystem>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private long _structureCounter;
    private long _nextObjectId = 1;
    private long _nextSequence = 1;

    // Numbers of objects and components the pool builds ahead, counting down from -1: they take no number of
    // the two counters above until first used, so warming changes no number any later object draws.
    private long _nextUnnumbered = -1;
    private int _unnumberedDepth;
    private int _constructionDepth;
    private bool _componentsDirty;

    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Time = new GameTime(options.Clock);
        Random = new GameRandom(options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Pool = new TemplatePool(this);
        Types = new ComponentTypeRegistry(options.ComponentAssemblies);
        Content = new ContentStore(options.ContentRoot, this);
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Storage = options.Storage ?? new StorageMonitor();
        Storage.Log ??= Log;
        if (options.DataFolder is not null)
        {
            // Before anything reads the folder: drop what a kill left half-written, finish an interrupted save.
            AtomicFile.RemoveLeftovers(options.DataFolder, Log);
            SaveJournal.Recover(options.DataFolder, Log, options.Clock, Storage);
        }

        Prefs = options.DataFolder is null ? new PreferenceStore(null, Log) : new PreferenceStore(Path.Combine(options.DataFolder, PreferenceStore.FileName), Log, options.Clock, Storage);
        DataFolder = options.DataFolder;
        if (Content.Root is not null && Content.Exists(LayersFile))
        {
            Layers.Load(Content.Display(LayersFile), Content.ReadText(LayersFile));
        }

        foreach (WorldPhase phase in Enum.GetValues<WorldPhase>())
        {
            _systems[phase] = new List<IWorldSystem>();
        }
    }

    /// <summary>Content file naming the object layers.</summary>
    public const string LayersFile = "layers";

    public WorldOptions Options { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public Log Log { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>Reuses instances of short-lived templates (bullets, hit effects); see <see cref="TemplatePool"/>.</summary>
    public TemplatePool Pool { get; }

    public ComponentTypeRegistry Types { get; }

    public LayerTable Layers { get; } = new();

    public ContentStore Content { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>Watches the writes of the data folder (see <see cref="StorageMonitor"/>).</summary>
    public StorageMonitor Storage { get; }

    /// <summary>The persistent data folder, or null when this world keeps nothing on disk.</summary>
    public string? DataFolder { get; }

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public ScreenInfo Screen { get; } = new();

    public RenderSettings RenderSettings { get; } = new();

    public MaterialLibrary Materials { get; } = new();

    public DrawList DrawList { get; } = new();

    /// <summary>Mesh renderers that are live; kept by the renderers themselves.</summary>
    internal RendererRegistry Renderers { get; } = new();

    /// <summary>The placement data of this world's live transforms (see <see cref="Transform"/>).</summary>
    internal TransformStore Transforms { get; } = new();

    /// <summary>Cameras that are live, in activation order.</summary>
    internal List<CameraComponent> Cameras { get; } = new();

    internal List<DirectionalLight> Lights { get; } = new();

    /// <summary>Errors logged under <see cref="ErrorPolicy.LogAndContinue"/>.</summary>
    public int ErrorCount { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public int ObjectCount { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void AddSystem(IWorldSystem system, WorldPhase phase) => _systems[phase].Add(system);

    public void RemoveSystem(IWorldSystem system)
    {
        foreach (var list in _systems.Values)
        {
            list.Remove(system);
        }
    }

    /// <summary>Engine-wide services of this world (physics, navigation, UI), registered by whoever builds them.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Takes <paramref name="service"/> out of the services; a different one registered since stays.</summary>
    public void RemoveService<T>(T service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
        {
            _services.Remove(typeof(T));
        }
    }

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"This world has no {typeof(T).Name}.");

    /// <summary>Runs one frame. The order is documented in docs/architecture.md and checked by a test.</summary>
    public void Step()
    {
        Time.BeginFrame();
        Input.BeginFrame();
        InputSource?.Poll(Input, this);
        Scenes.ProcessPending();
        RunSystems(WorldPhase.Input);
        RunStarts();
        RunUpdates(_updates, late: false);
        Routines.RunFramePass();
        RunSystems(WorldPhase.Simulation);
        RunSystems(WorldPhase.Physics);
        RunUpdates(_lateUpdates, late: true);
        RunSystems(WorldPhase.BeforeDraw);
        DrawList.Begin(this);
        RunSystems(WorldPhase.Draw);
        DrawList.End(this);
        Routines.RunEndOfFramePass();
        ProcessDestroys();
        Scenes.BuildAhead();
        Prefs.FlushIfDue(Time.RealTimeSinceStartup);
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, NextObjectId());
        ObjectCount++;
        if (_constructionDepth > 0)
        {
            obj.IsUnderConstruction = true;
            _constructed.Add(obj);
        }

        if (parent is null)
        {
            (Scenes.ActiveScene ?? Scenes.CreateEmpty("Default")).AddRoot(obj);
        }
        else
        {
            parent.EnsureAlive();
            obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        if (_constructionDepth == 0)
        {
            obj.RefreshActiveInHierarchy();
        }

        return obj;
    }

    /// <summary>Builds a copy of a template; the copy keeps the template's name.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null) =>
        TemplateInstantiator.Instantiate(this, template, parent, null, null);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, SceneObject? parent = null) =>
        TemplateInstantiator.Instantiate(this, template, parent, position, rotation);

    public SceneObject Instantiate(string templatePath, SceneObject? parent = null) => Instantiate(Content.LoadTemplate(templatePath), parent);

    /// <summary>Destroys at the end of this frame, or once <paramref name="delay"/> seconds of game clock passed.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Time + delay));
            return;
        }

        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys now; used by scene unloads. Callbacks run before the call returns.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyRequested = true;
        DestroyTree(obj);
        obj.Transform.DetachFromParentSilently();
        obj.Scene?.RemoveRoot(obj);
        MarkTreeDestroyed(obj);
        _componentsDirty = true;
    }

    /// <summary>First live component of type T in creation order, searching every loaded scene.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>All live components of type T (or implementing T) in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
            {
                results.Add(match);
            }
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    public Routine StartRoutine(IEnumerator body) => Routines.Start(body, null);

    public void SetApplicationFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        Broadcast(static c => c.TypeInfo.HasFocus, c => c.OnApplicationFocus(hasFocus));
        if (!hasFocus)
        {
            Prefs.Flush();
        }
    }

    public void SetApplicationPaused(bool paused)
    {
        IsPaused = paused;
        Broadcast(static c => c.TypeInfo.HasPause, c => c.OnApplicationPause(paused));
        if (paused)
        {
            Prefs.Flush();
        }
    }

    public void Dispose()
    {
        Scenes.UnloadAllImmediately();
        Prefs.Flush();
    }

    internal long NextSequence() => _unnumberedDepth > 0 ? _nextUnnumbered-- : _nextSequence++;

    /// <summary>
    /// The structure counter now: it counts every change to an object's component list or parent in this world,
    /// so a stamp taken from it tells a cached component search whether the objects it walked changed since
    /// (see Collider.FindInParents). A search made after reading it sees every change stamped up to it.
    /// </summary>
    internal long StructureNow => _structureCounter;

    internal long NextStructureStamp() => ++_structureCounter;

    internal long NextObjectId() => _unnumberedDepth > 0 ? _nextUnnumbered-- : _nextObjectId++;

    /// <summary>Objects and components made until <see cref="EndUnnumbered"/> get placeholder numbers (pool warm-ups).</summary>
    internal void BeginUnnumbered() => _unnumberedDepth++;

    internal void EndUnnumbered()
    {
        // A warm-up that failed part-way leaves its components behind; none belongs to the next one.
        if (--_unnumberedDepth == 0)
        {
            _unnumberedUpdates.Clear();
        }
    }

    // Components made while unnumbered, waiting to be handed to the pool instance they belong to.
    private readonly List<Component> _unnumberedUpdates = new();

    internal bool IsUnnumbered => _unnumberedDepth > 0;

    internal void RegisterComponent(Component component)
    {
        _components.Add(component);
        if (IsUnnumbered)
        {
            // A warmed instance joins the frame passes when first taken, where it would have been built.
            _unnumberedUpdates.Add(component);
            return;
        }

        RegisterUpdates(component);
    }

    /// <summary>Takes the components registered since the warm-up began, in the order they were, for a later <see cref="RegisterUpdates"/>.</summary>
    internal Component[] TakeUnnumberedUpdates()
    {
        var taken = _unnumberedUpdates.ToArray();
        _unnumberedUpdates.Clear();
        return taken;
    }

    /// <summary>Puts the component into the update and late-update passes it has, at their ends.</summary>
    internal void RegisterUpdates(Component component)
    {
        if (component.TypeInfo.HasUpdate)
        {
            _updates.Add(component, component.WantsUpdate);
        }

        if (component.TypeInfo.HasLateUpdate)
        {
            _lateUpdates.Add(component, component.WantsLateUpdate);
        }
    }

    /// <summary>A component woke or put to sleep its every-frame update or late update (it keeps its place).</summary>
    internal void SetUpdateAwake(Component component, bool late, bool awake)
    {
        if (late)
        {
            _lateUpdates.SetAwake(component, component.LateUpdateSlot, awake);
        }
        else
        {
            _updates.SetAwake(component, component.UpdateSlot, awake);
        }
    }

    internal void QueueStart(Component component)
    {
        // The flag stands for a search of the queue, which grows to thousands when a level builds its crowd.
        if (!component.IsQueuedToStart)
        {
            component.IsQueuedToStart = true;
            _startQueue.Add(component);
        }
    }

    internal void BeginConstruction() => _constructionDepth++;

    /// <summary>True while a batch of objects is being built; they activate together when it ends.</summary>
    internal bool IsBuildingBatch => _constructionDepth > 0;

    /// <summary>
    /// Ends a batch of object creation; the outermost end activates the batch in creation order, or, given
    /// <paramref name="laterRoots"/>, hands its roots there to be activated later in that order.
    /// </summary>
    internal void EndConstruction(bool activate, List<SceneObject>? laterRoots = null)
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // The batch's roots are the objects whose parent is not being built with them; found while the flags
        // still tell. Callbacks may build more batches, so each end takes a list of its own.
        var roots = _batchRoots.Count > 0 ? _batchRoots.Pop() : new List<SceneObject>();
        foreach (var obj in _constructed)
        {
            var parent = obj.Transform.Parent?.SceneObject;
            if (parent is null || !parent.IsUnderConstruction)
            {
                roots.Add(obj);
            }
        }

        foreach (var obj in _constructed)
        {
            obj.IsUnderConstruction = false;
        }

        _constructed.Clear();
        try
        {
            if (!activate)
            {
                return;
            }

            if (laterRoots is not null)
            {
                laterRoots.AddRange(roots);
                return;
            }

            foreach (var obj in roots)
            {
                if (!obj.IsDestroyed)
                {
                    obj.RefreshActiveInHierarchy();
                }
            }
        }
        finally
        {
            roots.Clear();
            _batchRoots.Push(roots);
        }
    }

    internal void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e) when (HandleError(e, component))
        {
        }
    }

    /// <summary>Decides whether an exception is swallowed (logged and counted) or propagates.</summary>
    internal bool HandleError(Exception e, Component? source)
    {
        if (Options.ErrorPolicy == ErrorPolicy.Throw)
        {
            return false;
        }

        ErrorCount++;
        Log.Error($"Error in {source?.ToString() ?? "routine"}: {e}");
        return true;
    }

    private void RunSystems(WorldPhase phase)
    {
        var list = _systems[phase];
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Step(this);
        }
    }

    private void RunStarts()
    {
        var count = _startQueue.Count;
        for (var i = 0; i < count && i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.IsStarted = true;
            Invoke(c, static x => x.OnBeforeFirstFrame());
        }

        var done = Math.Min(count, _startQueue.Count);
        for (var i = 0; i < done; i++)
        {
            _startQueue[i].IsQueuedToStart = false;
        }

        _startQueue.RemoveRange(0, done);
    }

    // How many entries ahead of the running update a pass asks for a component's memory: far enough for the
    // load to arrive while the updates in between run, near enough to stay in the cache (docs/performance.md).
    private const int UpdatePrefetchDistance = 6;

    private void RunUpdates(UpdateList list, bool late)
    {
        // Components joining during the pass wait for the next frame; the list is compacted only after the frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            // The components are spread over the heap and each update first waits for its own; loading the one a
            // few entries ahead while this one runs hides most of that wait (a hint only: nothing else changes).
            if (i + UpdatePrefetchDistance < count)
            {
                ref var ahead = ref list[i + UpdatePrefetchDistance];
                if (ahead.Awake)
                {
                    MemoryHint.Prefetch(ahead.Component);
                }
            }

            var entry = list[i];
            if (!entry.Awake)
            {
                continue;
            }

            var c = entry.Component;
            if (!c.IsStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.OnLateUpdate();
                }
                else
                {
                    c.OnUpdate();
                }
            }
            catch (Exception e) when (HandleError(e, c))
            {
            }
        }
    }

    private void Broadcast(Func<Component, bool> filter, Action<Component> action)
    {
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (filter(c) && c.IsActiveAndEnabled)
            {
                Invoke(c, action);
            }
        }
    }

    private void ProcessDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (Time.Time >= at)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }

        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                if (!c.IsDestroyed)
                {
                    c.MarkDestroyed();
                    c.SceneObject.RemoveComponent(c);
                    _componentsDirty = true;
                }
            }
        }

        // Releases see this frame's destroys already asked for (a part on its way out changes the object), and
        // what they destroy instead of parking goes in the pass below.
        Pool.ProcessReleases();

        // Destroy handlers may destroy more objects; those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _updates.RemoveDestroyed();
            _lateUpdates.RemoveDestroyed();
            _startQueue.RemoveAll(static c => c.IsDestroyed);
            _componentsDirty = false;
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyRequested = true;
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0 && i < components.Count; i--)
        {
            components[i].MarkDestroyed();
        }

        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
            {
                DestroyTree(children[i].SceneObject);
            }
        }
    }

    private void MarkTreeDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.Transform.LeaveStore();
        ObjectCount--;
        foreach (var child in obj.Transform.Children)
        {
            MarkTreeDestroyed(child.SceneObject);
        }
    }
}
