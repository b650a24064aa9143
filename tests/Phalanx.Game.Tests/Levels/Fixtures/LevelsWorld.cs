using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Levels.Fixtures;

/// <summary>
/// A headless world on the shipped content with level scenes, navigation and fresh saved values in a
/// data folder of its own. Touches the game's statics, so its tests run in the statics collection.
/// </summary>
public sealed class LevelsWorld : IDisposable
{
    private readonly TempFolder _data = new();

    public LevelsWorld()
    {
        GameStatics.ResetAll();
        var root = Phalanx.Engine.Content.ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("No content folder.");
        Host = new HeadlessHost(new WorldOptions
        {
            ContentRoot = root,
            DataFolder = _data.Path,
            Seed = 11,
            Clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero),
            ComponentAssemblies = [typeof(LevelsController).Assembly],
        });
        World.Log.AddSink(LogLines);
        World.Scenes.AddSource(new LevelSceneSource(World));
        Navigation = NavigationSystem.Install(World);
        Phalanx.Game.Core.Persistence.Saves.Initialize(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public NavigationSystem Navigation { get; }

    public MemoryLogSink LogLines { get; } = new();

    public Phalanx.Engine.Scenes.Scene LoadNow(string name)
    {
        var op = World.Scenes.Load(name, Phalanx.Engine.Scenes.SceneLoadMode.Additive);
        Host.Step();
        Assert.True(op.IsDone && op.Error is null, op.Error);
        return op.Scene!;
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        _data.Dispose();
    }
}
