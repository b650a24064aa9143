/*
 * Times saving and loading of four kinds of game data, each through the static Saves class, plus
 * two round trips that stay in memory. Setup builds the data once, points Saves at a private
 * temporary folder and calls the four save benchmarks itself, so each load finds a file. Saves
 * rewrite the same unchanged objects, which keeps file sizes steady between iterations. Cleanup
 * deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Storage;
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Bench;

/// <summary>
/// The game's four save files at a realistic size (100 survive entries, 50 store items), written and read
/// through the game's own save path: the codec, the atomic write with its flush to disk, and the reader.
/// The InMemory rows leave the disk out.
/// </summary>
[MemoryDiagnoser]
public class GameSaveBenchmarks
{
    /// <summary>
    /// The Guid keeps separate benchmark processes out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "phalanx-bench-saves", Guid.NewGuid().ToString("N"));
    private LevelsController.Data _levels = null!;
    private UpgradesController.Data _upgrades = null!;
    private WeaponsController.State _weapons = null!;
    private StoreStorage _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        var clock = new ManualClock();
        var log = new Log();
        // Saves is told its folder here and not on each call, so this has to run before the first
        // save or load below.
        Saves.Initialize(new PreferenceStore(null, log), _folder, clock, log);

        _levels = new LevelsController.Data();
        _levels._locationsData._currentLocationLevels = Enumerable.Range(1, 10).Select(i => $"Level_{i:D2}").ToList();
        _levels._locationsData._colorSchemeId = "Meadow";
        for (var i = 0; i < 100; i++)
        {
            // The remainders vary the numbers from entry to entry: Survive_010 gets 1 attempt and
            // 2 wins.
            _levels._survivesData._survives.Add(new LevelsController.SurviveData { _id = $"Survive_{i:D3}", _attempts = i % 9, _winCounts = i % 4 });
        }

        _upgrades = new UpgradesController.Data();
        Upgrade[] all = [new UpgradeQuantity(), new UpgradeAttackSpeed(), new UpgradeIncome(), new UpgradeDamage()];
        foreach (var u in all)
        {
            u.SetLevel(17);
            _upgrades.AllUpgrades.Add(u);
        }

        _weapons = WeaponsController.State.CreateDefault();
        _weapons.AvailableWeapons.AddRange([WeaponType.Shotgun, WeaponType.Rocket, WeaponType.AssaultRifle, WeaponType.TeslaGun, WeaponType.SniperRifle]);

        var skins = Enumerable.Range(0, 30).Select(i => $"skin_{i:D2}").ToList();
        var perks = Enumerable.Range(0, 20).Select(i => $"perk_{i:D2}").ToList();
        // The three maps share keys: the selected items come from the open lists, and progress has
        // an entry for each open item. The names are all 7 characters long, so progress is 7 % 3 =
        // 1 for skins and 7 % 2 = 1 for perks.
        _store = new StoreStorage
        {
            _openItems = new() { [StoreCategoryType.SkinHead] = skins, [StoreCategoryType.Perk] = perks },
            _selected = new() { [StoreCategoryType.SkinHead] = skins[3], [StoreCategoryType.Perk] = perks[0] },
            _videosProgress = new()
            {
                [StoreCategoryType.SkinHead] = skins.ToDictionary(s => s, s => s.Length % 3),
                [StoreCategoryType.Perk] = perks.ToDictionary(s => s, s => s.Length % 2),
            },
        };

        // Needed by the load benchmarks, which BenchmarkDotNet may run in a process where no save
        // benchmark ran.
        SaveLevels();
        SaveUpgrades();
        SaveWeapons();
        SaveStore();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SaveLevels() => Saves.Save(LevelsController.FILE_NAME, _levels, false);

    /// <summary>
    /// Returning the loaded object lets BenchmarkDotNet consume it, so the work can't be optimised
    /// away.
    /// </summary>
    [Benchmark]
    public object? LoadLevels() => Saves.Load<LevelsController.Data>(LevelsController.FILE_NAME);

    [Benchmark]
    public void SaveUpgrades() => Saves.Save(UpgradesController.FILE_NAME, _upgrades, false);

    [Benchmark]
    public object? LoadUpgrades() => Saves.Load<UpgradesController.Data>(UpgradesController.FILE_NAME);

    [Benchmark]
    public void SaveWeapons() => Saves.Save(WeaponsController.FILE_STORAGE_NAME, _weapons, false);

    [Benchmark]
    public object? LoadWeapons() => Saves.Load<WeaponsController.State>(WeaponsController.FILE_STORAGE_NAME);

    [Benchmark]
    public void SaveStore() => Saves.Save(IngameStoreController.FILE_NAME, _store, false);

    [Benchmark]
    public object? LoadStore() => Saves.Load<StoreStorage>(IngameStoreController.FILE_NAME);

    /// <summary>
    /// Time and allocation cover both directions, as the bytes are made anew on each call.
    /// </summary>
    [Benchmark]
    public object InMemoryLevelsRoundTrip() => NrbfSerializer.Deserialize<LevelsController.Data>(NrbfSerializer.SerializeToArray(_levels));

    [Benchmark]
    public object InMemoryStoreRoundTrip() => NrbfSerializer.Deserialize<StoreStorage>(NrbfSerializer.SerializeToArray(_store));
}
