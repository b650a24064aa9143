using Phalanx.Engine.Pooling;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine;

/// <summary>
/// A named object of a scene: a transform, a layer, an active flag and components. Created through
/// <see cref="World.CreateObject"/> or by instantiating a template; destroyed through <see cref="World.Destroy(SceneObject, float)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(World world, string name, long id)
    {
        World = world;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    public World World { get; }

    /// <summary>
    /// Unique within the world and increasing in creation order; used to order query results. An object the
    /// pool hands out again gets a new one, as a new object would.
    /// </summary>
    public long Id { get; private set; }

    public string Name { get; set; }

    /// <summary>Name of the template this object was instantiated from, if any.</summary>
    public string? TemplateName { get; internal set; }

    public string Tag { get; set; } = string.Empty;

    /// <summary>Layer index 0 to 31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;

            // Physics caches layers beside the shapes it keeps; a new layer must reach it like a move.
            Transform.NotifyColliders();
        }
    }

    public Transform Transform { get; }

    public Scene? Scene { get; internal set; }

    /// <summary>The scene whose root list holds this object; kept by <see cref="Scene"/>.</summary>
    internal Scene? RootOf { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed; it then reads as absent everywhere.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the end of the frame, when it is destroyed.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Set on the root of an object handed out by the world's <see cref="TemplatePool"/>.</summary>
    internal PooledInstance? Pooled { get; set; }

    /// <summary>True while the object is being built (template instantiation or scene load); callbacks wait.</summary>
    internal bool IsUnderConstruction { get; set; }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component built elsewhere (the template instantiator fills fields first).</summary>
    public void Attach(Component component)
    {
        EnsureAlive();
        if (component.IsAttached)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Bind(this);
        _components.Add(component);
        TouchStructure();
        World.RegisterComponent(component);
        if (_activeInHierarchy && !IsUnderConstruction)
        {
            component.Activate();
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>Appends the components of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or its descendants, depth first; inactive descendants only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public override string ToString() => $"{Name}#{Id}";

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        TouchStructure();
    }

    /// <summary>The world's structure counter at the last change of this object's components (added, removed, destroyed) or parent.</summary>
    internal long StructureStamp { get; private set; }

    internal void TouchStructure() => StructureStamp = World.NextStructureStamp();

    /// <summary>A number of the world's counter for this object alone (a pool holder made by a warm-up).</summary>
    internal void TakeNumber() => Id = World.NextObjectId();

    /// <summary>Numbers the object and its components anew, as if just built (a pooled object taken again).</summary>
    internal void RenewIdentity()
    {
        Id = World.NextObjectId();
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RenewSequence();
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RenewIdentity();
        }
    }

    /// <summary>
    /// Delivers a trigger notice to every live component, re-checking before each one, so a handler that
    /// deactivates this object (or disables a later component) stops the rest.
    /// </summary>
    internal void SendTriggerNotice(Physics.Collider other, bool entered)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_activeInHierarchy || IsDestroyed)
            {
                return;
            }

            var c = _components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (entered)
                {
                    c.OnTriggerEntered(other);
                }
                else
                {
                    c.OnTriggerLeft(other);
                }
            }
            catch (Exception e) when (World.HandleError(e, c))
            {
            }
        }
    }

    internal void OnParentChanging(SceneObject? newParent)
    {
        if (newParent is not null && newParent.World != World)
        {
            throw new InvalidOperationException("Objects of different worlds cannot be parented.");
        }

        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void OnParentChanged()
    {
        TouchStructure();
        var parent = Transform.Parent?.SceneObject;
        if (parent is null)
        {
            (Scene ?? World.Scenes.ActiveScene)?.AddRoot(this);
        }
        else
        {
            SetSceneRecursive(parent.Scene);
        }

        if (!IsUnderConstruction)
        {
            RefreshActiveInHierarchy();
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Brings the cached hierarchy flag up to date and runs the activation callbacks that follow.</summary>
    internal void RefreshActiveInHierarchy()
    {
        if (IsDestroyed)
        {
            return;
        }

        var parent = Transform.Parent?.SceneObject;
        var shouldBeActive = _activeSelf && (parent is null || parent._activeInHierarchy) && !IsUnderConstruction;
        if (shouldBeActive != _activeInHierarchy)
        {
            _activeInHierarchy = shouldBeActive;
            for (var i = 0; i < _components.Count; i++)
            {
                if (shouldBeActive)
                {
                    _components[i].Activate();
                }
                else
                {
                    _components[i].Deactivate();
                }

                // A callback may have deactivated or destroyed this object; stop walking stale state.
                if (_activeInHierarchy != shouldBeActive)
                {
                    return;
                }
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void EnsureAlive()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
    }
}
