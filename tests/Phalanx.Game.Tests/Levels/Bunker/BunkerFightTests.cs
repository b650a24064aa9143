/*
 * Each test calls StartFight, which loads the level, clears the placed enemies, configures three
 * waves and starts the spawner. RunSeconds then moves the clock, and the tests read the enemy
 * registry, the stored fight on the LevelsController and the "won" events. A stored fight has to
 * be set before StartFight, because the spawner takes it up when it starts. Retry replaces both
 * the scene and the progression, so after it only what was saved remains.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Bunker;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Levels.Fixtures;

namespace Phalanx.Game.Tests.Levels.Bunker;

/// <summary>
/// The shipped Level_14 scene's bunker, given waves of its own: 5 melee (after 1 s), 7 melee and 2 shooters
/// (6 s), 3 heavy melee and 3 shooters (8 s). The enemies placed on the way are killed first, so only the
/// fight's count.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class BunkerFightTests : IDisposable
{
    private const string LEVEL = "Level_14";

    // An exact binary fraction under the world's frame-time clamp, so delays end on known frames.
    private const float FRAME = 0.0625f;

    private readonly LevelsWorld _w = new();
    private readonly List<string> _events = new();
    private LevelsController _levels = null!;
    private Scene _scene = null!;

    /// <summary>
    /// The event handler and the progression must be in place before any fight starts, since wins
    /// are seen only through the event and survivors only through the progression.
    /// </summary>
    public BunkerFightTests()
    {
        _w.Host.FrameTime = FRAME;
        EnemyLayers.Define(_w.World);
        GameEvents.OnLeveleForceComplete += _ => _events.Add("won");
        _levels = CreateProgress();
        var level = _w.World.CreateObject(LEVEL).AddComponent<LevelGeneral>();
        level.SetSceneNameEditor(LEVEL);
    }

    private EnemiesController Registry => EnemiesController.Instance!;

    [Fact]
    public void Losing_before_the_second_of_three_waves_stores_the_survivors_and_the_retry_brings_back_exactly_those()
    {
        var spawner = StartFight();
        // Waves come at 1 s and 7 s and the third would come at 15 s, so at 8 s two waves are out:
        // 5 + 9 = 14 enemies.
        RunSeconds(1f + 6f + 1f);
        Assert.Equal(2, spawner.CurrentWaveIndex);
        // In release order: indexes 0 to 4 are wave 0, 5 to 11 the melee of wave 1, and 12 and 13
        // its shooters.
        var released = Registry.Enemies.ToList();
        Assert.Equal(14, released.Count);

        // Wave 0 beaten in full; of wave 1, three melee die and four melee and both shooters live.
        released.Take(5).Concat(released.Skip(5).Take(3)).ToList().ForEach(Kill);
        GameEvents.RaisePlayerKilled();

        var stored = _levels.CurrentBunkerFightInfo!;
        Assert.Equal(LEVEL, stored._sceneName);
        // Wave 0 is gone because nobody survived it. Wave 1 keeps 7 - 3 = 4 melee and both
        // shooters, and the unreleased wave 2 is stored in full. Each entry carries its wave
        // index, since its place in the list no longer tells it.
        Assert.Equal(
            new[] { "1:Melee_1x4 1:Shooting_1x2", "2:Melee_rarex3 2:Shooting_1x3" },
            stored._waves.Select(w => string.Join(" ", w.Select(e => $"{e._wave}:{e._enemyPrefabName}x{e._remainCount}"))));

        // No wave comes out behind the result screen.
        RunSeconds(10f);
        // 14 released less 8 killed.
        Assert.Equal(6, Registry.Count);

        // The progress file holds it: a fresh progression reads the same fight back.
        Retry();
        // These are kinds of enemy per wave, not enemies: melee and shooters in each of the two
        // stored waves.
        Assert.Equal(new[] { 2, 2 }, _levels.CurrentBunkerFightInfo!._waves.Select(w => w.Count));
        spawner = StartFight();

        // Wave 0 is skipped without its delay; wave 1's survivors come after its own 6 s.
        RunSeconds(5.9f);
        // 5.9 s rounds to 94 frames, or 5.875 s, just short of the delay; the 3 frames that follow
        // bring it to 6.0625 s.
        Assert.Equal(0, Registry.Count);
        RunSeconds(0.2f);
        Assert.Equal(new[] { "Melee_1", "Melee_1", "Melee_1", "Melee_1", "Shooting_1", "Shooting_1" }, Registry.Enemies.Select(e => e.SceneObject.Name));
        RunSeconds(8f);
        // The 6 survivors of wave 1 plus the 3 heavy melee and 3 shooters of the untouched last
        // wave.
        Assert.Equal(12, Registry.Count);
        Assert.True(spawner.IsSpawnComplete);

        KillAll();
        Assert.Equal(new[] { "won" }, _events);
        // Winning also clears the stored fight, so a later visit does not resume it.
        Assert.Null(_levels.CurrentBunkerFightInfo);
    }

    [Fact]
    public void A_stored_fight_of_another_level_is_dropped_and_the_designed_waves_come()
    {
        _levels.CurrentBunkerFightInfo = Stored("Level_19", (0, "Melee_1", 1));
        StartFight();
        Assert.Null(_levels.CurrentBunkerFightInfo);

        RunSeconds(1.1f);
        // Five is the full designed first wave; the stored entry would have given one.
        Assert.Equal(5, Registry.Count);
    }

    [Fact]
    public void A_stored_wave_the_bunker_does_not_have_is_ignored_instead_of_failing_the_retry()
    {
        // The valid wave indexes are 0 to 2, so 7 and -1 match nothing and only the two melee of
        // wave 1 may appear.
        _levels.CurrentBunkerFightInfo = Stored(LEVEL, (1, "Melee_1", 2), (7, "Melee_1", 3), (-1, "Shooting_1", 1));
        var spawner = StartFight();

        // Covers the 6 s and 8 s delays together, so a stray enemy in the last wave would show up
        // too.
        RunSeconds(6.1f + 8f);

        Assert.True(spawner.IsSpawnComplete);
        Assert.Equal(new[] { "Melee_1", "Melee_1" }, Registry.Enemies.Select(e => e.SceneObject.Name));
    }

    [Fact]
    public void A_stored_fight_with_nothing_left_is_won_at_once_once_every_wave_is_out()
    {
        // The entry names the last wave with a count of 0, so no enemy death can trigger the win;
        // the end of spawning has to.
        _levels.CurrentBunkerFightInfo = Stored(LEVEL, (2, "Melee_rare", 0));
        StartFight();

        // Just over the third wave's own 8 s, so the first two waves must be passed over without
        // their delays.
        RunSeconds(8.1f);

        Assert.Equal(new[] { "won" }, _events);
        Assert.Null(_levels.CurrentBunkerFightInfo);
    }

    [Fact]
    public void A_second_start_is_ignored_and_an_empty_registry_between_waves_does_not_win()
    {
        var spawner = StartFight();
        // StartFight has already called Spawn once. A second run would double the first wave to
        // 10.
        spawner.Spawn(Squad);
        RunSeconds(1.1f);
        Assert.Equal(5, Registry.Count);

        KillAll();
        // All released enemies are dead, but two waves are still to come, so the fight must stay
        // open.
        Assert.Empty(_events);
        RunSeconds(6f);
        Assert.Equal(9, Registry.Count);
    }

    public void Dispose() => _w.Dispose();

    private static PlayerController Squad => EnemiesController.Instance!.PlayerController!;

    private static LevelsController.BunkerFightInfo Stored(string scene, params (int Wave, string Name, int Count)[] entries)
    {
        var fight = new LevelsController.BunkerFightInfo { _sceneName = scene };
        // Builds one inner list per wave, in order of first appearance: entries for waves 1, 7 and
        // -1 give three lists of one entry each.
        foreach (var group in entries.GroupBy(e => e.Wave))
        {
            fight._waves.Add(group.Select(e => new BunkerEnemySerializedInfo { _enemyPrefabName = e.Name, _remainCount = e.Count, _wave = e.Wave }).ToList());
        }

        return fight;
    }

    private LevelsController CreateProgress() =>
        _w.World.Instantiate("Templates/Levels/LevelsController").GetComponent<LevelsController>()!;

    /// <summary>
    /// The order matters: the registry is initialized and activated before the placed enemies are
    /// killed, so the fight's counts start from zero, and Configure replaces the level's waves
    /// before Spawn starts them.
    /// </summary>
    private BunkerSpawner StartFight()
    {
        _scene = _w.LoadNow(LEVEL);
        _w.World.Scenes.SetActive(_scene);
        _w.Host.Step();
        Registry.Initialize(1f);
        Registry.Activate();
        KillAll();
        var spawner = _w.World.FindFirst<BunkerSpawner>()!;
        var content = _w.World.Content;
        BunkerEnemyInfo Entry(string template, int count) => new(content.LoadTemplate("Enemies/" + template), count);
        spawner.Configure(
            [
                new BunkerSpawnInfo(1f, [Entry("Melee_1", 5)]),
                new BunkerSpawnInfo(6f, [Entry("Melee_1", 7), Entry("Shooting_1", 2)]),
                new BunkerSpawnInfo(8f, [Entry("Melee_rare", 3), Entry("Shooting_1", 3)]),
            ],
            null);
        spawner.Spawn(Squad);
        return spawner;
    }

    // As the game does between two tries: the level scene goes, the progression is read again from its file.
    private void Retry()
    {
        // The old progression is destroyed and a frame is run before the new one is created, so
        // the fight read back comes from storage and not from the old object.
        _w.World.Scenes.Unload(_scene);
        _w.World.Destroy(_levels.SceneObject);
        _w.Host.Step();
        _levels = CreateProgress();
    }

    /// <summary>
    /// Rounds to the nearest whole frame: 1.1 s is 17.6 frames, so 18 are run, or 1.125 s.
    /// </summary>
    private void RunSeconds(float seconds) => _w.Host.Step((int)MathF.Round(seconds / FRAME));

    private void KillAll()
    {
        foreach (var enemy in Registry.Enemies)
        {
            Kill(enemy);
        }
    }

    /// <summary>
    /// One point more than the remaining health, so a single hit is enough whatever the enemy's
    /// kind.
    /// </summary>
    private static void Kill(EnemyBase enemy) => enemy.ApplyDamage(new DamageInfo(enemy.RemainHp + 1f, Vector3.Zero, 0f, 0f, false));
}
