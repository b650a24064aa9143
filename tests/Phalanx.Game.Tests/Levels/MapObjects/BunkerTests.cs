/*
 * Exercises bunkers and boss arenas along the path they share: a death that leaves no enemy arms
 * the trigger, a soldier touching the armed trigger activates it, and the fight is announced once.
 * Each test builds a MapObjectsWorld with a squad, places a bunker or arena and steps the world so
 * that contacts are noticed. The world's lists, such as Triggered and BunkerFights, hold what was
 * raised. The boss tests also call StartFight directly, which needs no arming.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Levels.MapObjects;

/// <summary>
/// GameEvents are static, so the class joins a collection, whose tests xUnit runs one after
/// another.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class BunkerTests
{
    /// <summary>
    /// Both templates are fetched as MapObjectBunker, so the arena has to keep the same arming rule
    /// as the bunker.
    /// </summary>
    [Theory]
    [InlineData("Bunker")]
    [InlineData("BossFight")]
    public void TriggerStaysOffUntilADeathLeavesNoEnemy(string template)
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        var first = w.Enemy();
        var second = w.Enemy();
        var bunker = w.Place<MapObjectBunker>(template, new Vector3(0f, 0f, 30f));
        w.Step();
        Assert.False(bunker.IsArmed);

        MapObjectsWorld.Kill(first);
        Assert.False(bunker.IsArmed);

        // Two enemies went to one with the first death, which was not enough; this one leaves zero
        // and arms the trigger at once, without a step.
        MapObjectsWorld.Kill(second);
        Assert.True(bunker.IsArmed);
        // Arming only makes the trigger ready; activation waits for a soldier's contact.
        Assert.False(bunker.IsActivated);
    }

    [Fact]
    public void WithNoEnemyEverKilledTheBunkerStaysUnarmed()
    {
        // A level with no enemies is not a cleared one: arming takes a death, not just a count of
        // zero.
        using var w = new MapObjectsWorld();
        w.StartSquad(1);
        _ = w.Registry;
        var bunker = w.Place<MapObjectBunker>("Bunker", Vector3.Zero);

        // The squad stands on the unarmed trigger the whole time.
        w.Body("Player", bunker.TriggerObject!.Transform.Position);
        w.Step(30);

        Assert.False(bunker.IsArmed);
        Assert.Empty(w.Triggered);
        Assert.Empty(w.BunkerFights);
    }

    [Fact]
    public void SquadEnteringAnArmedBunkerStartsOneFight()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        var enemy = w.Enemy();
        var bunker = w.Place<MapObjectBunker>("Bunker", new Vector3(0f, 0f, 12f));
        w.Step();
        MapObjectsWorld.Kill(enemy);

        // The trigger lies in front of the bunker; the whole squad runs in, several soldiers in one step.
        w.RunForward(() => w.BunkerFights.Count > 0);
        // The extra steps let the rest of the squad reach the trigger, and the direct Apply adds
        // one more contact; none of them may start a second fight.
        w.Step(30);
        bunker.Apply(w.Controller);

        Assert.Equal(new[] { bunker }, w.BunkerFights);
        Assert.True(bunker.IsActivated);
        Assert.Empty(w.BossFightsTriggered);

        // Enemies of the fight dying later do not reopen it.
        var fighter = w.Enemy();
        // This death again leaves no enemy, the very condition that armed the bunker before.
        MapObjectsWorld.Kill(fighter);
        w.Step(3);
        Assert.Single(w.BunkerFights);
    }

    [Fact]
    public void SquadStandingOnTheTriggerWhenItArmsStartsOneFight()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        var enemy = w.Enemy();

        // The trigger (4 in front of the bunker) lies on the whole squad.
        var bunker = w.Place<MapObjectBunker>("Bunker", w.Controller.Transform.Position + new Vector3(0f, 0f, 4f));
        w.Step();
        // The trigger arms while the soldiers already overlap it, so the contact has to be noticed
        // without anyone entering anew.
        MapObjectsWorld.Kill(enemy);
        w.Step();

        // All three soldiers raise a contact but only one fight follows, so the limit of one lies
        // in the bunker and not in the contacts.
        Assert.Equal(3, w.Triggered.Count);
        Assert.Equal(new[] { bunker }, w.BunkerFights);
    }

    [Fact]
    public void SquadEnteringAnArmedArenaTriggersTheBossFightOnce()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(3);
        var enemy = w.Enemy();
        var arena = w.Place<MapObjectBossFight>("BossFight", new Vector3(0f, 0f, 10f));
        w.Step();
        MapObjectsWorld.Kill(enemy);

        w.RunForward(() => w.BossFightsTriggered.Count > 0);
        w.Step(30);

        Assert.Equal(new[] { arena }, w.BossFightsTriggered);
        Assert.Empty(w.BunkerFights);
        // Entering only announces the boss fight; the gates stay open here and close in
        // StartFight, as the next test shows.
        Assert.False(arena.GatesObject!.ActiveSelf);
    }

    [Fact]
    public void BossFightClosesTheGatesCreatesTheBossAndReportsItsDeath()
    {
        // A stand-in boss: a bare boss with no behaviours will do for the arena's side of the fight.
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Boss.json"), """{ "name": "Boss", "components": [ { "type": "EnemyBossKingKong" } ] }""");
        using var w = new MapObjectsWorld();
        w.StartSquad(1);
        _ = w.Registry;
        var arena = w.Place<MapObjectBossFight>("BossFight", new Vector3(0f, 0f, 10f));
        // Set before StartFight, because that call creates the boss from whatever template the
        // arena holds.
        arena.BossTemplate = new ContentStore(folder.Path, w.World).LoadTemplate("Boss");
        var started = new List<MapObjectBossFight>();
        var finished = new List<MapObjectBossFight>();
        GameEvents.OnBossFightStarted += started.Add;
        GameEvents.OnBossFightFinished += finished.Add;
        w.Step();

        arena.StartFight(w.Controller);
        // The repeated call must have no effect: the started list below still holds a single
        // entry.
        arena.StartFight(w.Controller);

        var boss = arena.Boss!;
        Assert.Equal("Boss", boss.SceneObject.Name);
        Assert.True(arena.GatesObject!.ActiveSelf);
        Assert.False(arena.IsArmed);
        Assert.Equal(new[] { arena }, started);
        // The boss counts as an ordinary enemy in the registry.
        Assert.Contains(boss, w.Registry.Enemies);
        // No step has run since the boss was created, so the tolerance only has to cover rounding.
        Assert.True(Vector3.Distance(arena.BossSpawnPoint!.Position, boss.Transform.Position) < 0.01f);

        MapObjectsWorld.Kill(boss);
        Assert.Equal(new[] { arena }, finished);
    }

    [Fact]
    public void ArenaTemplateBringsTheFirstBossUnlessTheLevelNamesAnother()
    {
        using var w = new MapObjectsWorld();
        w.StartSquad(1);
        w.Registry.PlayerController = w.Controller;
        var arena = w.Place<MapObjectBossFight>("BossFight", new Vector3(0f, 0f, 10f));
        w.Step();

        arena.StartFight(w.Controller);
        w.Step(5);

        Assert.Equal("Boss_1", arena.Boss!.SceneObject.Name);
        Assert.True(arena.Boss.RemainHp > 0f);
        // The tolerance is wider than in the test above, 0.3 against 0.01, because five steps have
        // run and the boss may have moved a little.
        Assert.True(Vector3.Distance(arena.BossSpawnPoint!.Position, arena.Boss.Transform.Position) < 0.3f);
    }
}
