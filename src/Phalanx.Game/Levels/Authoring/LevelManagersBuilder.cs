/*
 * Turns a level file's rules into running managers and configured map elements. ConfigureElement
 * runs for each element while the map is being placed; Build runs later, once the squad and the
 * enemy registry have been set up, because the survive generator is handed both. Both paths
 * resolve enemy kinds through EnemyTemplate, so an unknown kind stops the scene build instead of
 * surfacing in the middle of a fight.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Bunker;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// The per-level managers of a level scene built from a level file: the game controller, the score, the perks, and for
/// survive kinds the enemy generator with its stages and the pick-up spawner.
/// </summary>
internal static class LevelManagersBuilder
{
    public const string SURVIVE_ROOT = "Survive";
    public const string PERKS_TEMPLATE = "Perks/LevelPerks";

    /// <summary>The squad template of a level kind: survive levels have their own controllers.</summary>
    public static string SquadTemplate(LevelType type) => type switch
    {
        LevelType.GeneralSurvive => "Characters/SquadSurvive",
        LevelType.Survive => "Characters/SquadSurviveMerge",
        _ => LevelSceneSource.SQUAD_TEMPLATE,
    };

    /// <summary>
    /// Squad and registry may be null when their templates or components are absent; they are
    /// passed on to the survive generator as they are.
    /// </summary>
    public static void Build(World world, LevelFile level, PlayerController? squad, EnemiesController? registry)
    {
        var isSurvive = level.Type is LevelType.GeneralSurvive or LevelType.Survive;
        var controllerObject = world.CreateObject("GameController");
        if (isSurvive)
        {
            controllerObject.AddComponent<GameControllerSurvive>();
        }
        else
        {
            controllerObject.AddComponent<GameController>();
        }

        world.CreateObject("ScoreController").AddComponent<ScoreController>();

        // Experience, the perk pool and the picked perks of this level.
        if (world.Content.Exists(PERKS_TEMPLATE))
        {
            world.Instantiate(PERKS_TEMPLATE);
        }

        // Both conditions count: a survive level without survive data still gets its survive
        // controller but no generator, and survive data on another level type is ignored.
        if (isSurvive && level.Survive is { } survive)
        {
            BuildSurvive(world, survive, squad, registry);
        }
    }

    /// <summary>A placed bunker gets the level's waves, a boss arena the level's boss.</summary>
    public static void ConfigureElement(World world, LevelFile level, SceneObject element)
    {
        // Without bunker data in the level file, the spawner keeps the waves it already has.
        if (element.GetComponent<BunkerSpawner>() is { } spawner && level.Bunker is { } bunker)
        {
            var waves = new List<BunkerSpawnInfo>(bunker.Waves.Count);
            foreach (var wave in bunker.Waves)
            {
                var entries = new List<BunkerEnemyInfo>(wave.Enemies.Count);
                foreach (var entry in wave.Enemies)
                {
                    // Waves and entries keep the file's order, since the spawner releases them by
                    // index. The template's name also matters: a stored fight finds its remaining
                    // enemies by it.
                    entries.Add(new BunkerEnemyInfo(EnemyTemplate(world, entry.Enemy), entry.Count));
                }

                waves.Add(new BunkerSpawnInfo(wave.Delay, entries));
            }

            // The null spawn point leaves the spawner's own in place. The waves must be set before
            // the fight starts, because the spawner works out its counts and delays from them at
            // that moment.
            spawner.Configure(waves, null);
        }

        if (element.GetComponent<MapObjectBossFight>() is { } arena && level.Boss is { } boss)
        {
            arena.BossTemplate = EnemyTemplate(world, boss.Enemy);
        }
    }

    /// <summary>The template of an enemy kind a level file names ("Melee", "Shooter", a boss).</summary>
    public static Template EnemyTemplate(World world, string kind)
    {
        // The kind must match a key in the enemy kinds settings; a miss throws an error that names
        // the settings path and the kind.
        var kinds = world.Content.LoadSettings<LevelEnemyKinds>(LevelEnemyKinds.RESOURCE_PATH);
        return kinds.Kinds.TryGetValue(kind, out var template)
            ? template
            : throw new ContentException(LevelEnemyKinds.RESOURCE_PATH, "kinds", $"has no enemy kind '{kind}'");
    }

    private static void BuildSurvive(World world, LevelSurviveData data, PlayerController? squad, EnemiesController? registry)
    {
        var root = world.CreateObject(SURVIVE_ROOT);
        var stages = new List<SurviveStageSettings>(data.Stages.Count);
        foreach (var stage in data.Stages)
        {
            stages.Add(new SurviveStageSettings(Entries(world, stage.Enemies), stage.Duration, stage.SpawnCurve, stage.IsWait));
        }

        // A missing or empty start list gives null rather than a stage with no enemies. Otherwise
        // the stage has zero duration, no curve and no wait, so its enemies are meant to come out
        // together.
        var start = data.StartStage is { Count: > 0 } entries ? new SurviveStageSettings(Entries(world, entries), 0f, null, false) : null;
        var generator = root.AddComponent<EnemyGenerator>();
        generator.Configure(stages, start, data.MinSpawnRadius, data.MaxSpawnRadius, squad, registry);
        // Without item generation settings the level runs with no pick-up spawner; the enemy
        // generator does not depend on it.
        if (world.Content.Exists(ItemGenerationSettings.RESOURCE_PATH))
        {
            var spawner = root.AddComponent<SurviveObjectsSpawner>();
            spawner.Configure(world.Content.LoadSettings<ItemGenerationSettings>(ItemGenerationSettings.RESOURCE_PATH), data.PickUpMinRadius, data.PickUpMaxRadius);
        }
    }

    private static List<EnemyInfo> Entries(World world, List<LevelEnemyEntry> entries)
    {
        var result = new List<EnemyInfo>(entries.Count);
        foreach (var entry in entries)
        {
            // One result per entry, in file order: two entries of the same kind with counts 3 and
            // 2 stay separate and are not merged into 5.
            result.Add(new EnemyInfo(EnemyTemplate(world, entry.Enemy), entry.Count));
        }

        return result;
    }
}
