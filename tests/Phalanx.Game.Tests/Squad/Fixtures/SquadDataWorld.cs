using System.Formats.Nrbf;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Squad.Fixtures;

/// <summary>
/// A headless world on the game's real content folder with fresh statics and a data folder of its own.
/// <see cref="Restart"/> starts a new run of the game on the same data folder.
/// </summary>
public sealed class SquadDataWorld : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 5, 2, 10, 0, 0, DateTimeKind.Utc), TimeSpan.Zero);

    public SquadDataWorld()
    {
        Start();
    }

    public HeadlessHost Host { get; private set; } = null!;

    public World World => Host.World;

    public MemoryLogSink LogLines { get; private set; } = null!;

    public static string ContentRoot => ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content folder was not found");

    public string SavePath(string name) => _data.File(name + Saves.SAVE_EXTENSION);

    public string[] BrokenCopies(string name) => Directory.GetFiles(_data.Path, name + Saves.SAVE_EXTENSION + ".broken-*");

    public WeaponsController CreateWeaponsController() =>
        World.Instantiate("Settings/Weapons/WeaponsController").GetComponent<WeaponsController>()!;

    public UpgradesController CreateUpgradesController() =>
        World.Instantiate("Settings/Upgrades/UpgradesController").GetComponent<UpgradesController>()!;

    /// <summary>The saved file decoded by the runtime's own reader alone.</summary>
    public ClassRecord DecodeSave(string name)
    {
        using var stream = File.OpenRead(SavePath(name));
        return NrbfDecoder.DecodeClassRecord(stream);
    }

    /// <summary>Ends this run (flushing preferences) and starts a new one on the same data folder.</summary>
    public void Restart()
    {
        World.Prefs.Flush();
        Host.Dispose();
        Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        _data.Dispose();
    }


    private void Start()
    {
        GameStatics.ResetAll();
        Host = new HeadlessHost(new WorldOptions
        {
            Clock = _clock,
            Seed = 3,
            DataFolder = _data.Path,
            ContentRoot = ContentRoot,
            ComponentAssemblies = [typeof(WeaponsController).Assembly],
        });
        LogLines = new MemoryLogSink();
        World.Log.AddSink(LogLines);
        Saves.Initialize(World);
    }
}
