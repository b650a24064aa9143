using Phalanx.Engine;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>
/// A data folder with a file-backed preference store and <see cref="Saves"/> built on it.
/// <see cref="Restart"/> flushes and rebuilds everything from disk, as a new run of the game would.
/// </summary>
public sealed class SavesFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public SavesFixture(TimeSpan? localOffset = null)
    {
        Clock = new ManualClock(new DateTime(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc), localOffset ?? TimeSpan.Zero);
        Restart();
    }

    public ManualClock Clock { get; }

    public Log Log { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    public PreferenceStore Store { get; private set; } = null!;

    public string DataPath => _folder.Path;

    public string PrefsPath => _folder.File(PreferenceStore.FileName);

    public void Restart()
    {
        Store?.Flush();
        Log.RemoveSink(LogLines);
        Log.AddSink(LogLines);
        Store = new PreferenceStore(PrefsPath, Log, Clock);
        Saves.Initialize(Store, DataPath, Clock, Log);
    }

    public string SavePath(string name) => _folder.File(name + Saves.SAVE_EXTENSION);

    public string[] BrokenCopies(string name) => Directory.GetFiles(DataPath, name + Saves.SAVE_EXTENSION + ".broken-*");

    public void Dispose() => _folder.Dispose();
}
