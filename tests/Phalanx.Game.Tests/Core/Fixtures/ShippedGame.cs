using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>
/// A headless host of the shipped game: the shipped content, the game's component types, a data folder of the
/// test's own and <see cref="GameSetup.Install"/> done. It is not started, so a test first sets what the start
/// reads (services, input, saved values such as consent) and then calls <see cref="GameSetup.Start"/>.
/// </summary>
public static class ShippedGame
{
    /// <summary>The shipped game's options; a test that needs more (log sinks, a storage monitor) adds them with <c>with</c>.</summary>
    public static WorldOptions Options(string? dataFolder, int seed) => new()
    {
        ContentRoot = ContentStore.FindDefaultRoot(),
        DataFolder = dataFolder,
        Seed = seed,
        ComponentAssemblies = [typeof(GameSetup).Assembly],
    };

    /// <summary>A host of the shipped game on <paramref name="dataFolder"/> with <paramref name="seed"/>, installed.</summary>
    public static HeadlessHost Host(string? dataFolder, int seed) => Host(Options(dataFolder, seed));

    /// <summary>
    /// A host built from <paramref name="options"/>, installed. <paramref name="beforeInstall"/> runs on the bare
    /// world first, for what the game's systems must find in place (a log sink attached, the screen's size).
    /// </summary>
    public static HeadlessHost Host(WorldOptions options, Action<World>? beforeInstall = null)
    {
        var host = new HeadlessHost(options);
        try
        {
            beforeInstall?.Invoke(host.World);
            GameSetup.Install(host.World);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
