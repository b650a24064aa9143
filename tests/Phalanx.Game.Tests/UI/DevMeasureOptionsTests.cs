/*
 * Runs the shipped game headless with an autoplay as its input and checks what two developer
 * options do to real play. Each test passes its options to Start, runs the host until the state it
 * needs appears, and then reads the perks or the enemy generator from the world. The limits of 60
 * * 60 keep a run that never gets there from hanging, and a negative result counts as a failure.
 */
using Phalanx.Engine.Hosting;
using Phalanx.Game.Autoplay;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Perks;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.UI;

/// <summary>
/// The developer options for measuring the heaviest fights: every perk that puts objects in the world given
/// as play starts, and a survive level's enemies starting at a later stage.
/// </summary>
[Collection("Statics")]
public sealed class DevMeasureOptionsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so saved values from one run cannot change another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "phalanx-devmeasure", Guid.NewGuid().ToString("N"));

    public DevMeasureOptionsTests() => GameStatics.ResetAll();

    /// <summary>
    /// Each test disposes its host on leaving the method, before this runs, so the folder is
    /// deleted only after the host is gone.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void The_squad_gets_every_perk_object_once_as_play_starts()
    {
        using var host = Start(new DevOptions { Enabled = true, StartLevel = 3, PerkObjects = true });

        Assert.True(host.RunUntil(() => host.World.FindFirst<PlayerController>() is { IsActive: true } && host.World.FindFirst<PlayerPerksController>() is { Collected.Count: >= 5 }, 60 * 60) >= 0, "no perks were given");
        host.RunSeconds(5);

        var perks = host.World.FindFirst<PlayerPerksController>()!;
        // The autoplay's own card may add one more of them.
        var objects = perks.Collected.Where(p => p.PutsObjectsInWorld).Select(p => p.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["Drone", "Grenade", "Miner", "ShockWave", "Turret"], objects);
        // Five come from the option and the autoplay's card can add a sixth, hence the range; the
        // list above drops such a repeat with Distinct.
        Assert.InRange(perks.ActivePerkControllers.Count(c => c.BaseSettings is { PutsObjectsInWorld: true }), 5, 6);
    }

    [Fact]
    public void Without_the_option_no_perk_object_is_given()
    {
        using var host = Start(new DevOptions { Enabled = true, StartLevel = 3 });

        Assert.True(host.RunUntil(() => host.World.FindFirst<PlayerController>() is { IsActive: true }, 60 * 60) >= 0, "play did not start");
        host.RunSeconds(5);

        // At most the one card the autoplay picks.
        Assert.True(host.World.FindFirst<PlayerPerksController>()!.Collected.Count(p => p.PutsObjectsInWorld) <= 1);
    }

    [Fact]
    public void A_survive_level_starts_at_the_asked_stage_clamped_to_its_last()
    {
        // 99 is meant to lie beyond the last stage, so the clamp has to act.
        using var host = Start(new DevOptions { Enabled = true, StartLevel = 8, SurviveStage = 99 });

        Assert.True(host.RunUntil(() => EnemyGenerator.Instance is { CurrentStage: not null }, 60 * 60) >= 0, "the survive stages did not start");

        var generator = EnemyGenerator.Instance!;
        Assert.True(generator.WavesCount > 1, $"{generator.WavesCount} stages");
        // CurrentWave counts from one: at the last stage it equals WavesCount, while the stage
        // itself is the final entry of Stages.
        Assert.Equal(generator.WavesCount, generator.CurrentWave);
        Assert.Same(generator.Stages[^1], generator.CurrentStage);
    }

    /// <summary>
    /// Options and input source are in place before the game starts, as start-up is what they are
    /// to influence. The caller owns the returned host and disposes it.
    /// </summary>
    private HeadlessHost Start(DevOptions options)
    {
        var host = ShippedGame.Host(_data, seed: 3);
        host.World.SetService(options);
        host.World.InputSource = new AutoplayPlayer(1, _ => { });
        GameSetup.Start(host.World);
        return host;
    }
}
