/*
 * Gives the physics tests a ready world: the constructor starts a headless host with a fixed seed
 * and installs physics in its world. Sphere and Box build on Place, which creates the object, sets
 * layer and position and optionally attaches a logger; they then add and size the collider. Step
 * runs whole host frames, after which Take returns what the loggers wrote. Dispose the scene to
 * release its host.
 */
using System.Numerics;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

/// <summary>A headless world with physics and helpers that place collider objects.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(PhysicsSettings? settings = null)
    {
        // The host has to exist first, because World reads through it and the next line installs
        // into that world.
        Host = new HeadlessHost(new WorldOptions { Seed = 1 });
        Physics = PhysicsWorld.Install(World, settings);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>Shared by every logger this scene creates, so the order across objects shows.</summary>
    public List<string> Log { get; } = new();

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0, bool logged = true)
    {
        var obj = Place(name, position, layer, logged);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, bool logged = true)
    {
        var obj = Place(name, position, layer, logged);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SceneObject Place(string name, Vector3 position, int layer = 0, bool logged = true)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (logged)
        {
            // Loggers are on by default and all write to the one list; tests that don't read the
            // log pass logged: false.
            obj.AddComponent<TriggerLog>().Lines = Log;
        }

        return obj;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The log lines written since the last call.</summary>
    public string[] Take()
    {
        // Copied before clearing, so the returned lines survive later steps.
        var lines = Log.ToArray();
        Log.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
