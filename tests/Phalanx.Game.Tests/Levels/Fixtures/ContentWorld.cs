/*
 * Finds the shipped content folder, throws if there is none, and starts a headless host on it with
 * a fixed seed and the game's component assembly; `World` and `Content` are reached through that
 * host, which `Dispose` shuts down.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Levels;

namespace Phalanx.Game.Tests.Levels.Fixtures;

/// <summary>A headless world on the game's shipped content folder.</summary>
public sealed class ContentWorld : IDisposable
{
    public ContentWorld()
    {
        Root = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("The content folder was not found above the test binaries.");
        Host = new HeadlessHost(new WorldOptions { ContentRoot = Root, Seed = 3, ComponentAssemblies = [typeof(LevelsController).Assembly] });
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public ContentStore Content => World.Content;

    public void Dispose() => Host.Dispose();
}
