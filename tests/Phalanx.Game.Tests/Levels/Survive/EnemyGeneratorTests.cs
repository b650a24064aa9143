/*
 * Drives EnemyGenerator frame by frame in an EnemyWorld and checks when stages release enemies,
 * when they hand over to the next and when the level is won. A test builds stages with Stage or
 * directly, starts them through Start or AddGenerator, advances the clock with RunStageSeconds and
 * removes enemies with Kill or KillAll. Results are read from the generator, the enemy registry
 * and _events, the log filled by the handlers hooked up in the constructor. Those events are
 * static, so the class belongs to the statics collection, whose test classes xUnit does not run in
 * parallel with one another.
 */
using System.Numerics;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Enemies;

namespace Phalanx.Game.Tests.Levels.Survive;

[Collection(StaticsCollection.Name)]
public sealed class EnemyGeneratorTests : IDisposable
{
    // An exact binary fraction (below the world's frame-time clamp), so stage times add up without drift.
    private const float FRAME = 0.0625f;

    private readonly EnemyWorld _world = new();
    private readonly Template _melee;
    /// <summary>
    /// Holds wins and wave changes in the order they were raised, so comparing the whole list also
    /// proves that nothing extra fired.
    /// </summary>
    private readonly List<string> _events = new();

    public EnemyGeneratorTests()
    {
        // RunStageSeconds turns seconds into a frame count by dividing by FRAME, so the host has
        // to step by exactly that amount.
        _world.Host.FrameTime = FRAME;
        _melee = _world.World.Content.LoadTemplate("Enemies/Melee_1");
        GameEvents.OnLeveleForceComplete += _ => _events.Add("won");
        EnemyGenerator.OnWaveCompleted += (wave, count) => _events.Add($"wave {wave}/{count}");
    }

    /// <summary>
    /// Ten enemies over ten seconds make one due per second. After 2.5 s, 2.5 are due and 2 are
    /// out. Five seconds take 5 / 0.0625 + 1 = 81 frames, the last of which checks the clock at 5
    /// s.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(2.5f, 2)]
    [InlineData(10f, 10)]
    public void A_linear_stage_of_ten_over_ten_seconds_releases_its_share_of_the_time(float seconds, int released)
    {
        var generator = Start(Stage(10, 10f, isWait: true));

        RunStageSeconds(seconds);

        Assert.Equal((released, released, 0), (generator.CurrentCount, _world.Registry.Count, _world.Registry.Enemies.Count(e => e.RemainHp <= 0)));
        Assert.Equal(released, generator.CurrentCount);
        Assert.All(_world.Registry.Enemies, e => Assert.True(e.IsTriggered));
    }

    [Fact]
    public void The_spawn_curve_shapes_the_release()
    {
        // Nothing for the first half, everything in the second.
        var curve = new Curve((0f, 0f), (0.5f, 0f), (1f, 1f));
        Start(new SurviveStageSettings(new[] { new EnemyInfo(_melee, 8) }, 8f, curve, true));

        // Four of eight seconds is a share of 0.5, where the curve is still 0. The second run adds
        // its own extra frame, so its last check sees about 6.06 s: a time share near 0.76, a
        // curve value near 0.52, and 8 * 0.52 gives 4 whole enemies.
        RunStageSeconds(4f);
        Assert.Equal(0, _world.Registry.Count);
        RunStageSeconds(2f);
        Assert.Equal(4, _world.Registry.Count);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_stage_whose_time_is_up_waits_for_the_last_enemy_only_when_it_is_a_waiting_stage(bool isWait, int stageAfter)
    {
        // The first stage lasts two seconds and the run three, so its time is over while both its
        // enemies live. The second stage would need until second four, so it cannot have ended as
        // well.
        var generator = Start(Stage(2, 2f, isWait), Stage(2, 2f, false));

        RunStageSeconds(3f);

        Assert.Equal(stageAfter, generator.CurrentStageIndex);
        if (isWait)
        {
            KillAll();
            // The hand-over is decided in the generator's frame check, so a frame must pass after
            // the kills before the index moves.
            _world.Step();
            Assert.Equal(1, generator.CurrentStageIndex);
        }

        // The wave number is that of the stage being entered, counted from one: going from index 0
        // to index 1 of two stages logs 2/2.
        Assert.Equal(new[] { "wave 2/2" }, _events);
    }

    [Fact]
    public void Killing_everything_a_stage_had_starts_the_next_one_before_its_time_is_up()
    {
        // Everything out at once, so the entries are exhausted long before the stage's time is up.
        var allAtOnce = new Curve((0f, 1f), (1f, 1f));
        var generator = Start(new SurviveStageSettings(new[] { new EnemyInfo(_melee, 2) }, 50f, allAtOnce, true), Stage(3, 100f, false));
        RunStageSeconds(2f);
        Assert.Equal(2, _world.Registry.Count);
        // Two of fifty seconds have passed and both enemies live, so neither the time nor the
        // kills allow the next stage yet.
        Assert.Equal(0, generator.CurrentStageIndex);

        KillAll();
        _world.Step();

        Assert.Equal(1, generator.CurrentStageIndex);
        Assert.Equal(new[] { "wave 2/2" }, _events);
    }

    [Fact]
    public void After_the_last_stage_the_level_is_won_when_the_last_enemy_dies()
    {
        var generator = Start(Stage(3, 1f, false));
        RunStageSeconds(1.5f);
        // The last stage does not wait, so it ends after one second and CurrentStage becomes null
        // while its three enemies are still alive. That alone must not win the level.
        Assert.Null(generator.CurrentStage);
        Assert.Equal(3, _world.Registry.Count);
        Assert.DoesNotContain("won", _events);

        var enemies = _world.Registry.Enemies.ToList();
        Kill(enemies[0]);
        Kill(enemies[1]);
        Assert.DoesNotContain("won", _events);
        Kill(enemies[2]);

        // No frame runs between the third kill and this check, so the win comes from the death
        // itself. The list also shows that the end of the last stage logs no wave.
        Assert.Equal(new[] { "won" }, _events);
    }

    [Fact]
    public void A_last_stage_ending_with_no_enemy_alive_wins_at_once()
    {
        // With no enemies there is no death to trigger the win, so the end of the stage's time has
        // to raise it.
        Start(Stage(0, 1f, false));
        RunStageSeconds(1.25f);

        Assert.Equal(new[] { "won" }, _events);
    }

    [Fact]
    public void The_start_stage_is_released_at_once_and_is_not_counted_in_the_possible_experience()
    {
        var generator = AddGenerator(new[] { Stage(4, 10f, false) }, new SurviveStageSettings(new[] { new EnemyInfo(_melee, 3) }, 0f, null, false));
        _world.Start();
        generator.Initialize();

        // No frame has been stepped since Initialize, so the three start enemies were released
        // inside that call.
        Assert.Equal(3, _world.Registry.Count);
        // The four enemies of the normal stage are worth 1 each; counting the start stage too
        // would give 7.
        Assert.Equal(4f, generator.MaxPossibleExp);
    }

    [Fact]
    public void A_stage_of_no_length_releases_everything_at_once_instead_of_a_share_that_is_not_a_number()
    {
        var stage = Stage(5, 0f, true);
        // Zero elapsed time over zero length would be 0 / 0, which is NaN in floating point, so
        // the share must come out as 1 without that division.
        Assert.Equal(1f, stage.ReleasedShare(0f));
        var generator = Start(stage);
        _world.Step();

        Assert.Equal(5, _world.Registry.Count);
        Assert.Equal(5, generator.CurrentCount);
    }

    [Fact]
    public void Nothing_is_released_once_the_squad_is_dead()
    {
        var generator = Start(Stage(10, 10f, true));
        RunStageSeconds(2f);
        Assert.Equal(2, _world.Registry.Count);

        GameEvents.RaisePlayerKilled();
        // Eight more seconds would bring the stage to its full ten enemies, so a count still at 2
        // shows that the release has stopped.
        RunStageSeconds(8f);

        Assert.False(generator.IsActive);
        Assert.Equal(2, _world.Registry.Count);
    }

    [Fact]
    public void With_no_walkable_point_near_the_squad_the_search_gives_up_and_the_release_waits()
    {
        var navigation = _world.World.GetService<NavigationSystem>()!;
        var open = navigation.Grid;
        var walkable = new bool[4, 4];
        walkable[0, 0] = true;
        // The replacement grid has one walkable cell, about 500 units out on both axes, so the
        // search for a spawn point near the squad finds nothing.
        navigation.SetGrid(NavGrid.FromWalkable(new Vector3(500f, 0f, 500f), 1f, walkable));
        var generator = Start(Stage(4, 4f, true));

        RunStageSeconds(2f);
        Assert.Equal(0, _world.Registry.Count);
        // A failed search must not count as a release. If CurrentCount rose here, the two enemies
        // due after two of four seconds would be lost instead of arriving once the ground is back.
        Assert.Equal(0, generator.CurrentCount);

        // The released share is still due once the ground is there.
        navigation.SetGrid(open);
        _world.Step();
        Assert.Equal(2, _world.Registry.Count);
    }

    /// <summary>
    /// The cases fit a factor that rises from 0.3 at squad size 0 to 2 at size 20 and stays there,
    /// applied to a base of 10. Size 10 lies halfway: 10 * 1.15 = 11.5, which comes out as 11.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(10, 11)]
    [InlineData(20, 20)]
    [InlineData(40, 20)]
    public void The_experience_between_drops_grows_with_the_squad(int squad, int expected)
    {
        var settings = new ItemGenerationSettings();
        settings.Configure(10, null, 20, 2f, 0.3f, null);

        Assert.Equal(expected, settings.GetCount(squad));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The null curve gives a linear release, as the ten-over-ten-seconds test shows.
    /// </summary>
    private SurviveStageSettings Stage(int count, float duration, bool isWait) =>
        new(new[] { new EnemyInfo(_melee, count) }, duration, null, isWait);

    /// <summary>
    /// Keeps the order the tests rely on: configure the generator, start the world, then
    /// initialize. Initialize can release enemies at once, so the stages and the registry must
    /// already be set.
    /// </summary>
    private EnemyGenerator Start(params SurviveStageSettings[] stages)
    {
        var generator = AddGenerator(stages, null);
        _world.Start();
        generator.Initialize();
        return generator;
    }

    private EnemyGenerator AddGenerator(SurviveStageSettings[] stages, SurviveStageSettings? startStage)
    {
        var generator = _world.World.CreateObject("Survive").AddComponent<EnemyGenerator>();
        generator.Configure(stages, startStage, 6f, 10f, _world.Squad, _world.Registry);
        return generator;
    }

    // The stage's clock counts after each frame's check, so the check of the frame after t sees t.
    private void RunStageSeconds(float seconds) => _world.Step((int)MathF.Round(seconds / FRAME) + 1);

    private void KillAll()
    {
        foreach (var enemy in _world.Registry.Enemies)
        {
            Kill(enemy);
        }
    }

    /// <summary>
    /// One point more than the remaining health makes a single hit deadly whatever the enemy's
    /// health is.
    /// </summary>
    private static void Kill(EnemyBase enemy) => enemy.ApplyDamage(new DamageInfo(enemy.RemainHp + 1f, Vector3.Zero, 0f, 0f, false));
}
