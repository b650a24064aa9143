/*
 * Exercises the bonus level, the fifth of the campaign, through a headless LevelFlowWorld. A test
 * registers a hook that puts pillars into the level scene, starts the application and taps the
 * main screen to begin play. The hook has to be set before the start, because it runs while the
 * level scene is being built. Earnings and pay-outs are then sent straight to the level, or caused
 * by damaging the game's own pillars, and the tests read back the money, the timer and the result
 * screen.
 */
using System.Numerics;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>The bonus level (fifth of a location): pillar shares, chests, whole-coin collection and its two ends.</summary>
[Collection(StaticsCollection.Name)]
public sealed class LevelBonusTests : IDisposable
{
    private const int BONUS_LEVEL_NUMBER = 5;
    private readonly LevelFlowWorld _w = new();
    private readonly List<ProbePillar> _pillars = new();

    public void Dispose() => _w.Dispose();

    private LevelBonus Bonus => Assert.IsType<LevelBonus>(_w.Level);

    /// <summary>
    /// Expectations are computed from the content's settings, so most of them follow a change in
    /// the settings file.
    /// </summary>
    private BonusLevelSettings Settings => _w.World.Content.LoadSettings<BonusLevelSettings>(BonusLevelSettings.RESOURCE_PATH);

    [Fact]
    public void Five_pillars_share_the_reward_in_pairs_and_one_of_them_carries_the_chest()
    {
        Start(pillars: 5);

        // The chest counts in these tests rest on this value: 0.2 × 5 pillars = 1 chest.
        Assert.Equal(0.2f, Settings.PercentOfChestsFromPillarsCount);
        Assert.Equal(1f, _pillars[0].Factor + _pillars[1].Factor, 5);
        Assert.Equal(1f, _pillars[2].Factor + _pillars[3].Factor, 5);
        // The fifth pillar has no partner to share with and takes an even half, so the five
        // factors add up to 2.5.
        Assert.Equal(0.5f, _pillars[4].Factor);
        Assert.All(_pillars.Take(4), p => Assert.InRange(p.Factor, 0.1f, 0.9f));
        Assert.Single(_pillars, p => p.ChestMoney > 0);
        Assert.Single(Bonus.ChestIndices);

        // 500 coins at location 0: the pillars hold (1 - chest share), the chest the rest.
        var reward = 500.0;
        Assert.Equal(reward * (1 - Settings.PercentInChests), _pillars.Sum(p => p.Money), 3);
        Assert.Equal(reward * Settings.PercentInChests, _pillars.Sum(p => p.ChestMoney), 3);
    }

    [Fact]
    public void Four_pillars_with_a_fifth_as_chests_get_no_chest_so_only_the_pillar_share_exists()
    {
        Start(pillars: 4);

        // 0.2 × 4 = 0.8 of a chest gives none, so the count is neither rounded up nor to the
        // nearest.
        Assert.Empty(Bonus.ChestIndices);
        Assert.All(_pillars, p => Assert.Equal(0, p.ChestMoney));
        // The chest share is not spread over the pillars when no chest exists; the level then
        // holds less than 500.
        Assert.Equal(500 * (1 - Settings.PercentInChests), _pillars.Sum(p => p.Money), 3);
    }

    [Fact]
    public void Coins_are_collected_whole_with_the_fractions_carried_over()
    {
        Start(pillars: 2);
        var totals = new List<double>();
        Bonus.OnMoneyChanged += totals.Add;

        // Halves go to the even number here: 0.5 and 2.5 go down, 0.6 goes up and leaves a
        // negative remainder. In all 4.1 is earned, 4 is paid and 0.1 stays in the carry.
        Bonus.OnMoneyEarn(0.5);
        Bonus.OnMoneyEarn(0.5);
        Bonus.OnMoneyEarn(2.5);
        Bonus.OnMoneyEarn(0.6);

        // 0.5 → 0 (carry 0.5); 0.5 → 0 and the carried 1.0; 2.5 → 2 (carry 0.5); 0.6 → 1 (carry 0.5 − 0.4 = 0.1).
        Assert.Equal(new double[] { 0, 1, 3, 4 }, totals);
        Assert.Equal(4, Bonus.CurrentMoney);
    }

    [Fact]
    public void The_timer_runs_only_during_play_and_its_end_wins_with_pillars_left()
    {
        // The steps of Start are written out here because frames must pass between the load and
        // the tap.
        _w.AdvanceTo(BONUS_LEVEL_NUMBER);
        AddPillars(3);
        _w.StartApplication();
        _w.Host.Step(30);
        Assert.Equal(Settings.Timer, Bonus.CurrentTimer);

        var ticks = 0;
        Bonus.OnTimerChanged += (current, total) =>
        {
            ticks++;
            Assert.Equal(Settings.Timer, total);
        };
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
        Bonus.OnMoneyEarn(7);
        // Stops one second short of the end; the 1.5 seconds that follow cross it with half a
        // second to spare.
        _w.Host.RunSeconds(Settings.Timer - 1);
        Assert.True(Bonus.IsActive);
        Assert.IsNotType<ResultScreen>(_w.Gui.ActiveScreen);

        _w.Host.RunSeconds(1.5f);
        _w.Host.Step(3);

        Assert.False(Bonus.IsActive);
        Assert.True(Bonus.IsWin);
        // No pillar was paid out, so the win comes from the timer alone.
        Assert.Equal(3, Bonus.Pillars.Count);
        Assert.IsType<ResultScreen>(_w.Gui.ActiveScreen);
        // The reward is the money collected, not the 500 that the level holds.
        Assert.Equal(7, _w.Result.Reward);
        // One tick per frame at 60 frames a second, with two frames of tolerance at either end.
        Assert.InRange(ticks, Settings.Timer * 60 - 2, Settings.Timer * 60 + 2);
    }

    [Fact]
    public void Paying_out_every_pillar_wins_and_stops_the_timer()
    {
        Start(pillars: 2);
        Bonus.OnAllMoneyCollected(_pillars[0]);
        Assert.True(Bonus.IsActive);

        Bonus.OnAllMoneyCollected(_pillars[1]);
        // Read right after the last pay-out, so that the five steps below would show a timer still
        // running.
        var left = Bonus.CurrentTimer;
        _w.Host.Step(5);

        Assert.False(Bonus.IsActive);
        Assert.Equal(left, Bonus.CurrentTimer);
        Assert.True(Bonus.IsWin);
        Assert.IsType<ResultScreen>(_w.Gui.ActiveScreen);
    }

    [Fact]
    public void The_game_s_pillars_take_their_shares_and_their_payments_and_pay_outs_reach_the_level()
    {
        var real = new List<EnemyPillar>();
        // Both settings are read while the level scene is built, so they come before
        // StartApplication.
        _w.UseRealEnemies = true;
        _w.SceneExtras = scene =>
        {
            for (var i = 0; i < 2; i++)
            {
                var pillar = _w.World.Instantiate("Enemies/Pillar").GetComponent<EnemyPillar>()!;
                pillar.SetPosition(new Vector3(6f * i, 0f, 10f));
                real.Add(pillar);
            }
        };
        _w.AdvanceTo(BONUS_LEVEL_NUMBER);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();

        Assert.Equal(1f, real[0].Factor + real[1].Factor, 5);
        // Taken before any damage, while the pillars still hold their full amounts.
        var money = real.Sum(p => p.RemainMoney);
        Assert.Equal(500 * (1 - Settings.PercentInChests), money, 3);
        // Twice the remaining health makes a single hit enough to destroy the pillar and pay out
        // all its money.
        real[0].ApplyDamage(new DamageInfo(real[0].RemainHp * 2f, Vector3.Zero, 0f, 0f, false));
        Assert.True(Bonus.IsActive);
        Assert.Single(Bonus.Pillars);
        real[1].ApplyDamage(new DamageInfo(real[1].RemainHp * 2f, Vector3.Zero, 0f, 0f, false));
        _w.RunUntilResult();

        Assert.True(Bonus.IsWin);
        // The level pays whole coins only, so the total matches the pillars' money after rounding.
        Assert.Equal(Math.Round(money), Bonus.CurrentMoney);
        Assert.Equal(Math.Round(money), _w.Result.Reward);
    }

    /// <summary>
    /// Only stores the hook: the list of pillars stays empty until StartApplication has the level
    /// scene built.
    /// </summary>
    private void AddPillars(int count) =>
        _w.SceneExtras = scene =>
        {
            for (var i = 0; i < count; i++)
            {
                _pillars.Add(_w.World.CreateObject($"Pillar{i}").AddComponent<ProbePillar>());
            }
        };

    /// <summary>
    /// Returns with the level in play and the pillars' shares already handed out.
    /// </summary>
    private void Start(int pillars)
    {
        _w.AdvanceTo(BONUS_LEVEL_NUMBER);
        AddPillars(pillars);
        _w.StartApplication();
        ((MainScreen)_w.Gui.ActiveScreen!).TapToStartHandler();
    }
}
