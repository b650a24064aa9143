using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Scenes;

namespace Phalanx.Engine.Pooling;

/// <summary>
/// Keeps instances of templates for reuse, so short-lived objects (bullets, hit effects) are built once and
/// then parked and taken again instead of being built and destroyed each time.
/// <para>
/// <see cref="Get(Template, SceneObject?)"/> hands out a parked instance of the template from the scene it will
/// live in, or builds a new one. <see cref="Release"/> takes an object back at the end of the frame (or after a
/// delay of game clock), exactly when a destroy would have removed it; an object the pool did not hand out is
/// simply destroyed, so callers need not know where an object came from.
/// </para>
/// <para>
/// On release the object is deactivated (its components get <c>OnBecameInactive</c>, its routines stop, its
/// colliders leave physics) and parked under a hidden inactive holder of its scene: a parked object gets no
/// updates and no trigger notices. On reuse the root's name, tag, layer and local placement are those of a new
/// instance, the caller's parent and placement are applied, and then it is activated: components get
/// <c>OnBecameActive</c> and, as a new object would, <c>OnBeforeFirstFrame</c> before their first update on the
/// next frame. <c>OnCreated</c> runs once per object, never on reuse. Any other state a component changed in
/// its life (fields, enabled flags, children's placement) it resets itself, in <c>OnBecameActive</c>.
/// </para>
/// <para>
/// An object whose tree changed (a child or component added or destroyed) is destroyed instead of parked. Parked
/// objects die with their scene: unloading it destroys the holder, and the pool then forgets them. Release
/// pooled objects through the pool only: a destroy asked for in one life would otherwise hit the next.
/// </para>
/// <para>
/// <see cref="Warm"/> builds parked instances ahead of use (while a level loads, when a perk is picked), so the
/// busiest moment of a fight takes them instead of building. The pool's own lists are sized by the instances
/// it built for the scenes still loaded, so parking and releasing never grow them once building stops.
/// </para>
/// </summary>
public sealed class TemplatePool
{
    private const string HolderName = "[Pool]";

    private readonly World _world;
    private readonly Dictionary<Scene, SceneParking> _parks = new();
    private readonly List<PooledInstance> _due = new();
    private readonly List<DelayedRelease> _delayed = new();
    private readonly List<Scene> _gone = new();

    private readonly Dictionary<Template, int> _builtOf = new();
    private readonly List<Component> _warmScratch = new();

    // Instances built for the scenes still loaded: all of them may be released in one frame.
    private int _liveBuilt;

    internal TemplatePool(World world) => _world = world;

    /// <summary>Objects built by the pool so far (a steady fight stops building).</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Objects of the template built by the pool so far, warmed ones included.</summary>
    public int BuiltCountOf(Template template) => _builtOf.GetValueOrDefault(template);

    /// <summary>An instance of the template under <paramref name="parent"/> (a scene root when null), as <see cref="World.Instantiate(Template, SceneObject?)"/> gives.</summary>
    public SceneObject Get(Template template, SceneObject? parent = null) => Take(template, parent, null, null);

    /// <summary>An instance of the template at a world position and rotation, as <see cref="World.Instantiate(Template, Vector3, Quaternion, SceneObject?)"/> gives.</summary>
    public SceneObject Get(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Take(template, parent, position, rotation);

    /// <summary>
    /// Takes the object back at the end of this frame, or once <paramref name="delay"/> seconds of game clock
    /// passed; destroys it instead when the pool did not hand it out.
    /// </summary>
    public void Release(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested)
        {
            return;
        }

        var entry = obj.Pooled;
        if (entry is null)
        {
            _world.Destroy(obj, delay);
            return;
        }

        if (entry.IsParked)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayed.Add(new DelayedRelease(entry, entry.Generation, _world.Time.Time + delay));
            return;
        }

        if (!entry.IsReleaseRequested)
        {
            entry.IsReleaseRequested = true;
            _due.Add(entry);
        }
    }

    /// <summary>
    /// Builds instances of the template and parks them in <paramref name="scene"/> (the active scene when null)
    /// until at least <paramref name="count"/> are parked there; returns how many it built. A warmed instance is
    /// built under the inactive holder and runs no callbacks until it is first taken (<c>OnCreated</c> then, as
    /// for a new object), and draws placeholder numbers until then, so warming changes nothing in play: every
    /// object and component gets the numbers it would have had without it. Every component of a warmed instance,
    /// active or not, gets <c>OnWarm</c> instead, to make now what its first use would make.
    /// </summary>
    public int Warm(Template template, int count, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(template);

        // Where the world puts objects created with no parent and no scene yet: the objects taken will go there.
        // A scene still being built (a level warming its pool as it loads) counts as loaded.
        scene ??= _world.Scenes.ActiveScene ?? _world.Scenes.CreateEmpty("Default");
        if (count <= 0 || !_world.Scenes.LoadedScenes.Contains(scene))
        {
            return 0;
        }

        // Built unnumbered: a warmed object takes its numbers when first handed out (as a new one would then),
        // and a holder made here takes its number at the first release (when it would have been made).
        var built = 0;
        _world.BeginUnnumbered();
        try
        {
            var park = ParkingOf(scene);
            var holder = HolderOf(park, scene);

            // Counted once: the parked queue is walked once, not once per instance built.
            var missing = count - park.ParkedCount(template);
            while (built < missing)
            {
                var fresh = new PooledInstance(template);
                var obj = TemplateInstantiator.Instantiate(_world, template, holder, null, null, fresh);
                obj.SetActive(false);

                // The shape is taken again once the object has been activated (OnCreated may add to it).
                fresh.CaptureShape();
                fresh.IsShapePending = true;
                CountBuilt(park, template);
                WarmComponents(obj);
                fresh.PendingUpdates = _world.TakeUnnumberedUpdates();
                park.Add(fresh);
                fresh.IsParked = true;
                built++;
            }
        }
        finally
        {
            _world.EndUnnumbered();
        }

        return built;
    }

    /// <summary>Warms every entry of <paramref name="settings"/> into the scene (the active one when null); returns how many it built.</summary>
    public int Warm(PoolWarmupSettings settings, Scene? scene = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var built = 0;
        foreach (var entry in settings.Entries)
        {
            if (entry.Template is { } template)
            {
                built += Warm(template, entry.Count, scene);
            }
        }

        return built;
    }

    /// <summary>True for an object the pool handed out (and will park on release).</summary>
    public bool IsPooled(SceneObject obj) => obj.Pooled is not null;

    /// <summary>True while the object is parked in the pool, waiting for reuse.</summary>
    public bool IsParked(SceneObject obj) => obj.Pooled is { IsParked: true } && !obj.IsDestroyed;

    /// <summary>Parked instances of the template ready for reuse, in every scene.</summary>
    public int ParkedCount(Template template)
    {
        var count = 0;
        foreach (var park in _parks.Values)
        {
            if (park.Parked.TryGetValue(template, out var queue))
            {
                foreach (var entry in queue)
                {
                    count += entry.Root.IsDestroyed ? 0 : 1;
                }
            }
        }

        return count;
    }

    /// <summary>Carries out the releases that are due; the world calls this where it carries out destroys.</summary>
    internal void ProcessReleases()
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var d = _delayed[i];
            if (d.Entry.Root.IsDestroyed || d.Entry.Generation != d.Generation || d.Entry.IsParked)
            {
                _delayed.RemoveAt(i);
            }
            else if (_world.Time.Time >= d.At)
            {
                _delayed.RemoveAt(i);
                Release(d.Entry.Root);
            }
        }

        for (var i = 0; i < _due.Count; i++)
        {
            Park(_due[i]);
        }

        _due.Clear();
        ForgetUnloadedScenes();
    }

    private SceneObject Take(Template template, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        parent?.EnsureAlive();
        // Inside a batch being built (a scene loading) a new object waits to activate with the batch; a parked
        // one would activate at once, so the batch gets new ones.
        var scene = parent is null ? _world.Scenes.ActiveScene : parent.Scene;
        if (scene is not null && !_world.IsBuildingBatch && _parks.TryGetValue(scene, out var park) && park.TryTake(template, out var entry))
        {
            Reuse(entry, parent, position, rotation);
            return entry.Root;
        }

        var fresh = new PooledInstance(template);
        var obj = TemplateInstantiator.Instantiate(_world, template, parent, position, rotation, fresh);
        fresh.CaptureShape();
        if (obj.Scene is { } home)
        {
            CountBuilt(ParkingOf(home), template);
        }

        return obj;
    }

    // Room, while building costs anyway, for every instance built for a scene still loaded: all may come back in
    // one frame and be parked at once. Then the release at a fight's busiest moment grows nothing.
    private void CountBuilt(SceneParking park, Template template)
    {
        BuiltCount++;
        _builtOf[template] = _builtOf.GetValueOrDefault(template) + 1;
        _liveBuilt++;
        _due.EnsureCapacity(_liveBuilt);
        _delayed.EnsureCapacity(_liveBuilt);
        park.CountBuilt(template);
    }

    private void WarmComponents(SceneObject obj)
    {
        _warmScratch.Clear();
        obj.GetComponentsInChildren(_warmScratch, includeInactive: true);
        foreach (var component in _warmScratch)
        {
            _world.Invoke(component, static c => c.OnWarm());
        }

        _warmScratch.Clear();
    }

    private static void Reuse(PooledInstance entry, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        entry.Generation++;
        entry.IsParked = false;
        entry.IsReleaseRequested = false;
        var obj = entry.Root;
        var t = obj.Transform;
        t.SetParent(parent?.Transform, worldPositionStays: false);
        entry.RestoreRoot();
        if (position is { } p)
        {
            t.Position = p;
        }

        if (rotation is { } r)
        {
            t.Rotation = r;
        }

        // To the frame loop, physics and effects the reused object is new: new numbers, which order trigger
        // notices, query results and effect seeds, and its first update on the next frame.
        obj.RenewIdentity();
        if (entry.PendingUpdates is { } pending)
        {
            entry.PendingUpdates = null;
            foreach (var component in pending)
            {
                if (!component.IsDestroyed)
                {
                    obj.World.RegisterUpdates(component);
                }
            }
        }

        obj.SetActive(entry.WasActive);
        if (entry.IsShapePending)
        {
            entry.IsShapePending = false;
            entry.CaptureShape();
        }
    }

    private void Park(PooledInstance entry)
    {
        entry.IsReleaseRequested = false;
        var obj = entry.Root;
        if (obj.IsDestroyed || obj.IsDestroyRequested || entry.IsParked)
        {
            return;
        }

        var scene = obj.Scene;
        if (scene is null || !scene.IsLoaded || !entry.IsIntact())
        {
            _world.Destroy(obj);
            return;
        }

        obj.SetActive(false);
        if (obj.IsDestroyed || obj.IsDestroyRequested)
        {
            return;
        }

        var park = ParkingOf(scene);
        obj.Transform.SetParent(HolderOf(park, scene).Transform, worldPositionStays: false);
        park.Add(entry);
        entry.IsParked = true;
    }

    /// <summary>What the pool keeps for a scene: counts from its first built instance, a holder from its first parked one.</summary>
    private SceneParking ParkingOf(Scene scene)
    {
        if (!_parks.TryGetValue(scene, out var park))
        {
            park = new SceneParking();
            _parks[scene] = park;
        }

        return park;
    }

    /// <summary>
    /// The scene's holder, made at the first release into it (or by a warm-up, with a placeholder number that
    /// becomes a real one at that first release, where the holder would otherwise have been made).
    /// </summary>
    private SceneObject HolderOf(SceneParking park, Scene scene)
    {
        if (park.Holder is { IsDestroyed: false } existing)
        {
            if (!park.IsNumbered && !_world.IsUnnumbered)
            {
                park.IsNumbered = true;
                existing.TakeNumber();
            }

            return existing;
        }

        var holder = _world.CreateObject(HolderName);
        holder.SetActive(false);
        if (holder.Scene != scene)
        {
            holder.Scene?.RemoveRoot(holder);
            scene.AddRoot(holder);
        }

        park.Holder = holder;
        park.IsNumbered = !_world.IsUnnumbered;
        holder.Transform.ReserveChildren(park.Built);
        return holder;
    }

    private void ForgetUnloadedScenes()
    {
        foreach (var (scene, park) in _parks)
        {
            if (!scene.IsLoaded || park.Holder is { IsDestroyed: true })
            {
                _gone.Add(scene);
            }
        }

        foreach (var scene in _gone)
        {
            _liveBuilt -= _parks[scene].Built;
            _parks.Remove(scene);
        }

        _gone.Clear();
    }

    private readonly record struct DelayedRelease(PooledInstance Entry, int Generation, double At);

    /// <summary>The parked objects of one scene, under their holder, and how many the pool built for the scene.</summary>
    private sealed class SceneParking
    {
        private readonly Dictionary<Template, int> _builtOf = new();

        public SceneObject? Holder { get; set; }

        /// <summary>False while the holder, made by a warm-up, has a placeholder number.</summary>
        public bool IsNumbered { get; set; }

        /// <summary>Instances built for this scene, every template.</summary>
        public int Built { get; private set; }

        public Dictionary<Template, Queue<PooledInstance>> Parked { get; } = new();

        /// <summary>One more instance of the template for this scene: its queue and the holder get room for it.</summary>
        public void CountBuilt(Template template)
        {
            Built++;
            var built = _builtOf.GetValueOrDefault(template) + 1;
            _builtOf[template] = built;
            if (!Parked.TryGetValue(template, out var queue))
            {
                queue = new Queue<PooledInstance>(built);
                Parked[template] = queue;
            }

            queue.EnsureCapacity(built);
            Holder?.Transform.ReserveChildren(Built);
        }

        public void Add(PooledInstance entry)
        {
            if (!Parked.TryGetValue(entry.Template, out var queue))
            {
                // Built for another scene and moved here: no room was made for it.
                queue = new Queue<PooledInstance>();
                Parked[entry.Template] = queue;
            }

            queue.Enqueue(entry);
        }

        /// <summary>Parked instances of the template that can still be handed out.</summary>
        public int ParkedCount(Template template)
        {
            var count = 0;
            if (Parked.TryGetValue(template, out var queue))
            {
                foreach (var entry in queue)
                {
                    count += entry.Root.IsDestroyed || entry.Root.IsDestroyRequested ? 0 : 1;
                }
            }

            return count;
        }

        /// <summary>
        /// The longest parked instance that still exists; destroyed ones are dropped on the way. It is the
        /// holder's first child, so leaving the holder costs no search through the others.
        /// </summary>
        public bool TryTake(Template template, out PooledInstance entry)
        {
            if (Parked.TryGetValue(template, out var queue))
            {
                while (queue.TryDequeue(out entry!))
                {
                    var root = entry.Root;
                    if (!root.IsDestroyed && !root.IsDestroyRequested && root.Transform.Parent == Holder?.Transform)
                    {
                        if (entry.IsIntact())
                        {
                            return true;
                        }

                        // Changed while parked (a delayed destroy of a part came due): not like new any more.
                        root.World.Destroy(root);
                    }

                    entry.IsParked = false;
                }
            }

            entry = null!;
            return false;
        }
    }
}
