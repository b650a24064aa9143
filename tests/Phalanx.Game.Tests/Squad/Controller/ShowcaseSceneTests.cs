/*
 * Loads two content scenes, a small armed squad and a thousand-enemy crowd, into a headless host
 * and checks how they play out. Each test clears static game state, registers the content scene
 * source before loading, steps two frames, then looks up the showcase component that holds the
 * squad. It records a baseline, runs a few hundred frames and compares. Sharing the statics
 * collection keeps these tests from running in parallel with others in it.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Controller;

[Collection(StaticsCollection.Name)]
public sealed class ShowcaseSceneTests
{
    [Fact]
    public void TheSquadSceneRunsAnArmedSquadThatMovesAndShoots()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 5,
            ContentRoot = SquadDataWorld.ContentRoot,
            ComponentAssemblies = [typeof(PlayerController).Assembly],
        });
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        host.World.Scenes.Load("SquadTest", SceneLoadMode.Single);
        host.Step(2);
        var showcase = host.World.FindFirst<SquadShowcase>()!;
        var squad = showcase.Squad!;
        // Taken before the long run, so that the distance check below has a starting point.
        var start = squad.Position;

        host.Step(240);

        Assert.True(squad.Characters.Count >= 6);
        // Distinct keeps the order of first appearance, so this demands that tiers 6 down to 1 all
        // occur and that the roster meets the stronger ones first.
        Assert.Equal(Enumerable.Range(1, 6).Reverse(), squad.Characters.Select(c => c.Tier).Distinct());
        Assert.All(squad.Characters, c => Assert.NotNull(c.Weapon));
        Assert.True(System.Numerics.Vector3.Distance(start, squad.Position) > 3f);
        Assert.Contains(host.World.FindAll<ShowcaseTarget>(), t => t.Hits > 0);
    }

    [Fact]
    public void TheCrowdSceneKeepsAThousandAwakeEnemiesFightingImmortalSoldiers()
    {
        GameEvents.Reset();
        using var host = new HeadlessHost(new WorldOptions
        {
            Seed = 5,
            ContentRoot = SquadDataWorld.ContentRoot,
            ComponentAssemblies = [typeof(PlayerController).Assembly],
        });
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        host.World.Scenes.Load("CrowdTest", SceneLoadMode.Single);
        host.Step(2);
        var squad = host.World.FindFirst<Phalanx.Game.Enemies.CrowdShowcase>()!.Squad!;
        // Read before the run as a number, because Characters is live and the later check needs
        // the earlier count.
        var soldiers = squad.Characters.Count;
        var enemies = host.World.FindFirst<Phalanx.Game.Enemies.EnemiesController>()!.Enemies;
        var damaged = 0;
        // The handlers must be attached before the run, since hits are counted only as their
        // events arrive.
        foreach (var e in enemies)
        {
            e.OnRecieveDamage += _ => damaged++;
        }

        host.Step(300);

        Assert.Equal(100, soldiers);
        Assert.Equal(soldiers, squad.Characters.Count);
        Assert.Equal(1000, enemies.Count);
        Assert.All(enemies, e => Assert.True(e.IsAlive));
        Assert.True(damaged > 0, "the soldiers hit the crowd");
        // One enemy within 8 units is enough to show that the crowd closed in on the squad.
        Assert.Contains(enemies, e => System.Numerics.Vector3.Distance(e.Transform.Position, squad.Position) < 8f);
    }
}
