/*
 * Checks how ExpController turns kills or sub-level starts into level-ups, and how a level-up
 * offers perks and stops the clock until one is chosen. Build assembles a level object and the
 * perk managers in a headless world, and the kind of level object decides which source of
 * level-ups counts. Tests then feed it through Killed and the static GameEvents, and read the
 * controller, the world's time scale and _offers. Static state is reset before and after each
 * test, because the events outlive a single host.
 */
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Core;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Perks;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Perks;

/// <summary>Experience and level-ups: kill-paid levels against a threshold table, one level-up per sub-level start elsewhere.</summary>
[Collection(StaticsCollection.Name)]
public sealed class ExpControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Gets one entry per offer raised, holding the number of perks in it, so it shows both how
    /// often and how much was offered.
    /// </summary>
    private readonly List<int> _offers = new();

    public ExpControllerTests()
    {
        // Has to come before the host is built and the handler is added, so that the test starts
        // from clean statics and keeps its own subscription.
        GameStatics.ResetAll();
        _host = new HeadlessHost(new WorldOptions { Seed = 3, ComponentAssemblies = [typeof(ExpController).Assembly] });
        ExpController.OnLvlUpReady += perks => _offers.Add(perks.Count);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.ResetAll();
    }

    private World World => _host.World;

    // A level object of the kind first (as the level factory makes it), then the perk managers of its scene.
    private ExpController Build(bool survive, params PerkSettings[] pool)
    {
        var levelObject = World.CreateObject("Level");
        if (survive)
        {
            levelObject.AddComponent<LevelSurvive>();
        }
        else
        {
            levelObject.AddComponent<LevelGeneral>();
        }

        var obj = World.CreateObject("Perks");
        // The object stays inactive until the settings and the perk pool are in place, so the
        // managers do not become active half configured.
        obj.SetActive(false);
        var exp = obj.AddComponent<ExpController>();
        var settings = new ExpSettings();
        // The first level-up costs 10 and the second 20. With just two entries, a test can also
        // run past the end of the table.
        settings.Configure([10f, 20f]);
        exp.ExpSettings = settings;
        obj.AddComponent<PerksController>().Initialize(pool);
        obj.AddComponent<PlayerPerksController>();
        obj.SetActive(true);
        _host.Step();
        return exp;
    }

    private static PerkSettings[] ThreePerks() =>
        [PerksControllerTests.Perk("A", 1), PerksControllerTests.Perk("B", 1), PerksControllerTests.Perk("C", 1)];

    /// <summary>
    /// Makes an enemy worth a chosen amount by writing the private field _exp through reflection.
    /// The name is a plain string, so renaming the field breaks the tests at run time and not at
    /// compile time. The object stays inactive, as it merely carries the value.
    /// </summary>
    private EnemyBase Enemy(float exp)
    {
        var obj = World.CreateObject("Enemy");
        obj.SetActive(false);
        var enemy = obj.AddComponent<EnemyMelee>();
        typeof(EnemyBase).GetField("_exp", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(enemy, exp);
        return enemy;
    }

    // What the enemy registry raises when a registered enemy dies.
    private static void Killed(EnemyBase enemy)
    {
        // An event can be raised only from inside its own class, so this fetches the private
        // static delegate behind it, which has the event's name. It is null while nobody
        // subscribes, and then the kill goes unheard.
        var field = typeof(EnemiesController).GetField(nameof(EnemiesController.OnEnemyKilled), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        (field.GetValue(null) as Action<EnemyBase>)?.Invoke(enemy);
    }

    [Fact]
    public void Kills_worth_twelve_against_ten_level_up_with_three_perks_stop_the_clock_and_drop_the_surplus()
    {
        var exp = Build(true, ThreePerks());
        Assert.True(exp.IsSurviveMode);
        Killed(Enemy(6));
        Killed(Enemy(6));

        Assert.Equal(new[] { 3 }, _offers);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(2, exp.CurrentLevel);
        // 6 + 6 = 12 passes the threshold of 10, and the surplus 2 is dropped: the next level
        // starts at 0 against 20.
        Assert.Equal(0f, exp.CurrentExp);
        Assert.Equal(20f, exp.TargetExp);

        // A kill while the choice is open is lost.
        Killed(Enemy(6));
        Assert.Equal(0f, exp.CurrentExp);

        // Raising the activation event stands for the player's choice. It closes the offer and
        // sets the clock running, after which kills count again.
        GameEvents.RaisePerkActivated(exp.PendingOffer![0]);
        Assert.Equal(1f, World.Time.TimeScale);
        Killed(Enemy(20));
        Assert.Equal(2, _offers.Count);
        // Level 3 lies beyond the two-entry table, so the last threshold, 20, stays in force.
        Assert.Equal(20f, exp.TargetExp);
    }

    [Fact]
    public void Outside_kill_paid_levels_every_sub_level_start_is_exactly_one_level_up()
    {
        var exp = Build(false, ThreePerks());
        Assert.False(exp.IsSurviveMode);
        // Worth ten times the first threshold, so an empty offer list proves that kills do not pay
        // here.
        Killed(Enemy(100));
        Assert.Empty(_offers);

        GameEvents.RaiseSublevelStarted();
        Assert.Single(_offers);
        GameEvents.RaisePerkActivated(exp.PendingOffer![0]);
        GameEvents.RaiseSublevelStarted();
        Assert.Equal(2, _offers.Count);
        // Starting at level 1, two sub-level starts give level 3.
        Assert.Equal(3, exp.CurrentLevel);
    }

    [Fact]
    public void An_exhausted_pool_counts_the_level_up_without_a_choice_and_kills_keep_counting()
    {
        // No perks are passed, so the pool is empty and there is nothing to offer.
        var exp = Build(true);
        Killed(Enemy(12));

        Assert.Empty(_offers);
        // With no choice to wait for, the clock must keep running, since no activation event would
        // ever come to restart it.
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(exp.IsLevelUpReady);
        Assert.Equal(2, exp.CurrentLevel);

        Killed(Enemy(5));
        // The count is 5 and not 7: the 2 left over from 12 against 10 are dropped here as well.
        Assert.Equal(5f, exp.CurrentExp);
    }

    [Fact]
    public void A_level_left_with_its_offer_open_gives_the_clock_back()
    {
        var exp = Build(false, ThreePerks());
        GameEvents.RaiseSublevelStarted();
        Assert.Equal(0f, World.Time.TimeScale);

        World.Destroy(exp.SceneObject);
        // A frame is stepped after Destroy so that the teardown has run before the clock is read.
        _host.Step();

        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hud_shows_the_perk_level_and_in_kill_paid_levels_the_filling_bar(bool survive)
    {
        var exp = Build(survive, ThreePerks());
        var hud = World.CreateObject("ExpHud");
        // As in Build, the widget gets its parts while inactive and is switched on once they are
        // set.
        hud.SetActive(false);
        var barFrame = World.CreateObject("BarBack", hud);
        var bar = World.CreateObject("Bar", barFrame).AddComponent<Phalanx.Engine.Ui.UiImage>();
        var level = World.CreateObject("PerkLevel", hud).AddComponent<Phalanx.Engine.Ui.UiLabel>();
        var widget = hud.AddComponent<Phalanx.Game.Perks.Ui.GUIExpController>();
        widget.Configure(bar, barFrame, null, level);
        hud.SetActive(true);

        Assert.Equal("关卡 1", level.Text);
        Assert.Equal(survive, barFrame.ActiveSelf);
        if (survive)
        {
            Killed(Enemy(6));
            // 6 of 10 experience fills the bar to 0.6, compared to three decimals. The second kill
            // then completes the level.
            Assert.Equal(0.6f, bar.FillAmount, 3);
            Killed(Enemy(6));
        }
        else
        {
            GameEvents.RaiseSublevelStarted();
        }

        // While the choice is open the label already names the new level.
        Assert.Equal("关卡 2", level.Text);
        Assert.Equal(2, exp.CurrentLevel);
    }

    [Fact]
    public void Add_level_debug_fills_the_level_at_once()
    {
        var exp = Build(true, ThreePerks());
        // No enemy is killed, so the call alone has to reach the threshold and raise the offer as
        // a real level-up does.
        exp.AddLevelDebug();
        Assert.Single(_offers);
        Assert.Equal(2, exp.CurrentLevel);
    }
}
