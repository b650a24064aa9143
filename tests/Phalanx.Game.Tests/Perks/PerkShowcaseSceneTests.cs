/*
 * Loads showcase scenes from the game content by name and checks that the perks placed in them
 * really work. Load resets the statics, builds a seeded host that knows the game's components,
 * registers the content as a scene source and runs two steps so that the scene is set up. The
 * tests then find controllers in the world and read their state. They reset the statics again at
 * the end, while the host still exists, as its using declaration disposes it on return.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.Objects;
using Phalanx.Game.Perks.SquadPerks;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Perks;

/// <summary>The perk showcase scenes: every perk object at work on the squad's circle, the five weapons handed out.</summary>
[Collection(StaticsCollection.Name)]
public sealed class PerkShowcaseSceneTests
{
    /// <summary>
    /// The scene source has to be added before Scenes.Load, which is given nothing but the scene's
    /// name. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Load(string scene)
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(new WorldOptions
        {
            Seed = 5,
            ContentRoot = SquadDataWorld.ContentRoot,
            ComponentAssemblies = [typeof(PlayerController).Assembly],
        });
        host.World.Scenes.AddSource(new ContentSceneSource(host.World));
        host.World.Scenes.Load(scene, SceneLoadMode.Single);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Every_perk_object_is_at_work_on_the_squads_round()
    {
        using var host = Load("PerksTest");
        var perks = host.World.FindFirst<PlayerPerksController>()!;
        var wave = perks.ActivePerkControllers.OfType<PerkShockwaveController>().Single();
        // The wave needs time to go off, so the run goes on for up to 60 * 12 = 720. The other
        // perk objects are checked only afterwards and have had the same time to appear.
        var firstShock = host.RunUntil(() => wave.ShockCount > 0, 60 * 12);

        Assert.True(firstShock >= 0, "the shock wave never went off");
        Assert.NotNull(host.World.FindFirst<DroneObject>());
        Assert.NotEmpty(perks.ActivePerkControllers.OfType<PerkMinerController>().Single().Mines);
        Assert.NotNull(perks.ActivePerkControllers.OfType<PerkTurretController>().Single().CurrentTurret);
        GameStatics.ResetAll();
    }

    [Fact]
    public void The_weapon_scene_hands_out_the_five_perk_weapons_and_one_soldier_keeps_the_pistol()
    {
        using var host = Load("PerksWeapons");
        var squad = host.World.FindFirst<SquadShowcase>()!.Squad!;

        // Sorting both sides ignores who holds what but still counts duplicates: a second pistol
        // or a missing rocket makes the lists differ.
        var weapons = squad.Characters.Select(c => c.WeaponSettings!.WeaponType).OrderBy(t => t).ToList();
        Assert.Equal(Enum.GetValues<WeaponType>().Where(t => t != WeaponType.None).OrderBy(t => t), weapons);
        Assert.Equal(5, host.World.FindAll<PerkWeaponController>().Count(c => c.CurrentCharacter is not null));
        GameStatics.ResetAll();
    }
}
