using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>
/// A headless world with fresh game statics: no event subscribers, no stored single instances, and
/// saved values on a data folder of its own.
/// </summary>
public sealed class CoreWorld : IDisposable
{
    public CoreWorld()
    {
        GameStatics.ResetAll();
        Saves = new SavesFixture();
        Host = new HeadlessHost(new WorldOptions { Clock = Saves.Clock, Seed = 7, DataFolder = Saves.DataPath });
        World.Log.AddSink(LogLines);
        World.Scenes.AddSource(Scenes);
        Phalanx.Game.Core.Persistence.Saves.Initialize(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavesFixture Saves { get; }

    public TestScenes Scenes { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Loads a scene and steps until it is there.</summary>
    public Phalanx.Engine.Scenes.Scene LoadNow(string name, Phalanx.Engine.Scenes.SceneLoadMode mode = Phalanx.Engine.Scenes.SceneLoadMode.Additive)
    {
        var op = World.Scenes.Load(name, mode);
        Host.Step();
        Assert.True(op.IsDone && op.Error is null, op.Error);
        return op.Scene!;
    }

    public T Create<T>(string name = "Object")
        where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        Saves.Dispose();
    }
}
