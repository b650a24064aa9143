using Microsoft.Data.Sqlite;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Services.Analytics;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Services.Fixtures;

/// <summary>
/// The advertising world of <see cref="AdsWorld"/> plus analytics: the controller with product analytics
/// switched by the given remote values, writing to the database file in the world's data folder.
/// </summary>
public sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld(bool master = true, bool available = true, AnalyticsSettings? settings = null)
    {
        Ads = new AdsWorld(startLevel: 1, afterInterstitial: 0, afterRewarded: 0);
        Settings = settings ?? new AnalyticsSettings();
        Create(master, available);
    }

    public AdsWorld Ads { get; }

    public AnalyticsSettings Settings { get; }

    public GameAnalyticsController Controller { get; private set; } = null!;

    public AmplitudeController Amplitude { get; private set; } = null!;

    public AnalyticsStore Store => Controller.Store!;

    public string DatabasePath => AnalyticsStore.FileIn(Ads.Saves.DataPath, Settings.DatabaseFile);

    /// <summary>Rows of a sink as "key params", in id order.</summary>
    public List<string> Events(string sink) =>
        Query($"SELECT key, params FROM events WHERE sink = '{sink}' ORDER BY id", r => r.IsDBNull(1) ? r.GetString(0) : $"{r.GetString(0)} {r.GetString(1)}");

    public List<string> UserProperties() => Query("SELECT name, value FROM user_properties ORDER BY id", r => $"{r.GetString(0)}={r.GetString(1)}");

    public List<string> Revenue() => Query("SELECT product, price, quantity FROM revenue ORDER BY id", r => $"{r.GetString(0)} {r.GetDouble(1)} x{r.GetInt64(2)}");

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> row)
    {
        var rows = new List<T>();
        Store.Query(connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(row(reader));
            }
        });
        return rows;
    }

    /// <summary>Destroys the analytics object, rebuilds the saved values from disk and starts analytics again, as a new run would.</summary>
    public void Restart(bool master = true, bool available = true)
    {
        Ads.World.DestroyImmediate(Controller.SceneObject);

        // The saved values live in the world's preference store: flush it and read the file afresh.
        var world = Ads.World;
        world.Prefs.Flush();
        var prefs = new PreferenceStore(world.Prefs.Path, world.Log, Ads.Saves.Clock);
        Saves.Initialize(prefs, world.DataFolder, Ads.Saves.Clock, world.Log);
        Create(master, available);
    }

    public void Dispose() => Ads.Dispose();

    private void Create(bool master, bool available)
    {
        var remote = new FakeRemoteSettings();
        remote.Values["amplitude_master_available"] = master;
        remote.Values["amplitude_available"] = available;
        var masterValue = new RemoteConfigBool("amplitude_master_available", false);
        var availableValue = new RemoteConfigBool("amplitude_available", false);
        masterValue.Initialize(true, remote, Ads.World.Log);
        availableValue.Initialize(true, remote, Ads.World.Log);
        var obj = Ads.World.CreateObject("Analytics");
        obj.SetActive(false);
        Controller = obj.AddComponent<GameAnalyticsController>();
        Amplitude = obj.AddComponent<AmplitudeController>();
        Amplitude.Configure(availableValue, masterValue);
        Controller.Configure(Amplitude, Settings);
        obj.SetActive(true);
        Controller.Initialize();
    }
}
