using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI.Fixtures;

/// <summary>
/// A headless 540x960 world on the game's content with fresh statics (game events, interface events,
/// single instances, saved values on a folder of its own) and a driver for presses and drags.
/// </summary>
public sealed class ScreensWorld : IDisposable
{
    public ScreensWorld(bool dev = false)
    {
        GameStatics.ResetAll();
        Saves = new SavesFixture();
        var root = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content folder was not found");
        Host = new HeadlessHost(new WorldOptions
        {
            Clock = Saves.Clock,
            Seed = 3,
            ContentRoot = root,
            DataFolder = Saves.DataPath,
            ComponentAssemblies = [typeof(GUIManager).Assembly],
        });
        World.Screen.Resize(540, 960);
        World.Log.AddSink(LogLines);
        World.Scenes.AddSource(Scenes);
        World.Scenes.AddSource(new ContentSceneSource(World));
        World.SetService(new DevOptions { Enabled = dev });
        Phalanx.Game.Core.Persistence.Saves.Initialize(World);
        Driver = new UiTestDriver(Host);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavesFixture Saves { get; }

    public TestScenes Scenes { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    public UiTestDriver Driver { get; }

    public UiSystem Ui => Driver.Ui;

    /// <summary>Builds the interface from its content template, as the main scene holds it.</summary>
    public GUIManager CreateGui()
    {
        var root = World.Instantiate("UI/GuiRoot");
        return root.GetComponent<GUIManager>()!;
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
