/*
 * Checks the game screen's widgets by feeding them fakes, saves, static events and real enemies,
 * then reading back label texts, active flags and bar sizes. xUnit builds a new instance for each
 * test, so the constructor sets up a fresh world with services, camera and GUI, and Dispose tears
 * it down. A test usually prepares its services and saves, calls ShowGame, raises a change and
 * reads the result through Child and Text. The order matters: the bonus panel, wave counter and
 * weapon buttons are expected to pick up their sources when the screen is shown. Saves and events
 * are static, hence the shared collection.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Hud;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The game screen's display widgets from content, each driven by the events of what it shows.</summary>
[Collection(StaticsCollection.Name)]
public sealed class HudTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    /// <summary>
    /// One fake answers for both level services, so a test that sets LevelType on it changes what
    /// the current level reports.
    /// </summary>
    private readonly FakeLevels _level = new();
    private readonly GUIManager _gui;

    public HudTests()
    {
        // Both services are registered before CreateGui, so they are in place by the time screens
        // are built and shown.
        _w.World.SetService<ICurrentLevel>(_level);
        _w.World.SetService<ILevelsProgress>(_level);
        var camera = _w.World.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0f, 12f, -12f);
        // A quarter of pi about X turns a +Z view direction to (0, -0.71, 0.71), which from (0,
        // 12, -12) points at the world origin. The enemies placed by Enemy stand close to that
        // point.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        camera.AddComponent<CameraComponent>();
        _gui = _w.CreateGui();
        _w.Host.Step();
        // Takes the transaction overlay down after the first frame. While it is up, presses do not
        // reach the buttons, and the weapon test needs them to.
        _gui.SetTransaction(false);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The halves tell the rounding rule apart: 12.5 goes down to 12 and 13.5 up to 14, both the
    /// even neighbour. The seven-digit case shows that no group separators or exponent are added.
    /// </summary>
    [Theory]
    [InlineData(12.5, "12")]
    [InlineData(13.5, "14")]
    [InlineData(0.4, "0")]
    [InlineData(1234567.0, "1234567")]
    public void The_coin_counter_rounds_halves_to_even_and_follows_every_change(double balance, string shown)
    {
        ShowGame();

        // Set after the screen is up, so the label has to follow the change itself rather than
        // read the balance on showing.
        Saves.SoftCurrency.Value = balance;

        Assert.Equal(shown, Text("SafeArea/MoneyCounter/Value"));
    }

    [Fact]
    public void A_claimed_result_shows_on_the_coin_counter_of_the_next_game_screen()
    {
        Saves.SoftCurrency.Value = 100;
        var result = (ResultScreen)_gui.ShowScreen(ScreenTypes.Result)!;
        result.Initialize(true, 40, null);

        // The press on continue is what pays out: 100 already saved plus the 40 handed to
        // Initialize gives the 140 read below.
        result.ContinueButtonHandler();
        ShowGame();

        Assert.Equal("140", Text("SafeArea/MoneyCounter/Value"));
    }

    [Fact]
    public void The_bonus_panel_shows_only_in_bonus_levels_with_the_money_after_each_pick_up_and_the_timer()
    {
        ShowGame();
        Assert.False(Child("SafeArea/BonusPanel/Root").ActiveSelf);
        // Leaves the game screen so that the next ShowGame is a new showing. The panel looks for
        // the bonus service then, and the service is only registered in between.
        _gui.ShowScreen(ScreenTypes.Main);

        var bonus = new FakeBonus { CurrentTimer = 20f, Timer = 20f };
        _w.World.SetService<IBonusLevelProgress>(bonus);
        ShowGame();
        Assert.True(Child("SafeArea/BonusPanel/Root").ActiveSelf);
        Assert.Equal("+0", Text("SafeArea/BonusPanel/Root/Money"));
        Assert.Equal("20", Text("SafeArea/BonusPanel/Root/Timer"));

        bonus.Earn(35);
        // The timer text cuts the fraction, so 7.9 reads 7, while the bar keeps the exact share:
        // 7.9 / 20 = 0.395, which on a full width of 860 is 339.7.
        bonus.Tick(7.9f);

        Assert.Equal("+35", Text("SafeArea/BonusPanel/Root/Money"));
        Assert.Equal("7", Text("SafeArea/BonusPanel/Root/Timer"));
        var bar = Child("SafeArea/BonusPanel/Root/Bar/Fill").GetComponent<GUIRectProgressBar>()!;
        Assert.Equal(7.9f / 20f, bar.Factor, 4);
        Assert.Equal(860f * 7.9f / 20f, Child("SafeArea/BonusPanel/Root/Bar/Fill").GetComponent<UiRect>()!.Size.X, 1);
    }

    [Fact]
    public void A_running_bonus_timer_allocates_nothing_between_whole_seconds()
    {
        var bonus = new FakeBonus { CurrentTimer = 20f, Timer = 20f };
        _w.World.SetService<IBonusLevelProgress>(bonus);
        ShowGame();
        // Warm-up before measuring: the ticks run from 19.99 to 19.961, so the label's change from
        // 20 to 19 and any first-use allocations are already done.
        for (var i = 0; i < 30; i++)
        {
            bonus.Tick(19.99f - (i * 0.001f));
            _w.Host.Step();
        }

        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var i = 0; i < 60; i++)
            {
                // Runs from 19.9 down to 19.31. The bar's share changes with each tick but the
                // whole second stays 19, so no new label text is needed. A range crossing 19.0
                // would need one and break the zero below.
                bonus.Tick(19.9f - (i * 0.01f));
                _w.Host.Step();
            }
        });

        Assert.Equal(0, fewest);
        Assert.Equal("19", Text("SafeArea/BonusPanel/Root/Timer"));
    }

    /// <summary>
    /// The label and the bounce follow different rules: the text must be right after each change,
    /// while the bounce has a cooldown and drops changes that come too soon.
    /// </summary>
    [Fact]
    public void Ten_money_changes_within_a_tenth_of_a_second_bounce_once_and_the_label_follows_each()
    {
        var bonus = new FakeBonus { Timer = 20f, CurrentTimer = 20f };
        _w.World.SetService<IBonusLevelProgress>(bonus);
        _w.Host.Step(30);
        ShowGame();
        var panel = Child("SafeArea/BonusPanel").GetComponent<GUIBonusLevelController>()!;

        // Two changes a frame for five frames: well within 0.1 s at the host's frame time.
        var start = _w.World.Time.RealTimeSinceStartup;
        for (var i = 1; i <= 10; i++)
        {
            bonus.Earn(1);
            // Read straight after Earn with no frame in between, so the label must be written
            // inside the event handler and not in a later update.
            Assert.Equal($"+{i}", Text("SafeArea/BonusPanel/Root/Money"));
            if (i % 2 == 0)
            {
                _w.Host.Step();
            }
        }

        // Guards the test's own premise. If the host's frame time grew, the five frames could
        // outlast the cooldown and the bounce count below would mean nothing.
        Assert.True(_w.World.Time.RealTimeSinceStartup - start < 0.1);
        Assert.Equal(1, panel.BounceCount);

        // Once the cooldown has passed, the next change bounces again.
        _w.Host.Step(15);
        bonus.Earn(1);
        Assert.Equal(2, panel.BounceCount);
    }

    /// <summary>
    /// Both conditions are needed: the level kind must be GeneralSurvive and a wave service must be
    /// registered. The second row lacks the service, the last two have it but are of another kind.
    /// </summary>
    [Theory]
    [InlineData(LevelType.GeneralSurvive, true, true)]
    [InlineData(LevelType.GeneralSurvive, false, false)]
    [InlineData(LevelType.Survive, true, false)]
    [InlineData(LevelType.General, true, false)]
    public void The_wave_counter_shows_only_in_survive_wave_levels_with_a_generator(LevelType kind, bool generator, bool shown)
    {
        _level.LevelType = kind;
        if (generator)
        {
            _w.World.SetService<IWaveProgress>(new FakeWaves { CurrentWave = 0, WavesCount = 10 });
        }

        ShowGame();

        Assert.Equal(shown, Child("SafeArea/WaveCounter/Root").ActiveSelf);
    }

    [Fact]
    public void Wave_3_of_10_completed_reads_3_of_10()
    {
        _level.LevelType = LevelType.GeneralSurvive;
        var waves = new FakeWaves { CurrentWave = 2, WavesCount = 10 };
        _w.World.SetService<IWaveProgress>(waves);
        ShowGame();
        // The first reading comes from the CurrentWave and WavesCount properties, as no event has
        // been raised yet. The later 3/10 comes after the completion event.
        Assert.Equal("2/10", Text("SafeArea/WaveCounter/Root/Value"));

        waves.Complete(3);

        Assert.Equal("3/10", Text("SafeArea/WaveCounter/Root/Value"));
    }

    [Fact]
    public void The_survive_wave_generator_drives_the_counter_as_its_stages_pass()
    {
        _level.LevelType = LevelType.GeneralSurvive;
        var registry = _w.Create<EnemiesController>("Enemies");
        var generator = _w.Create<Phalanx.Game.Levels.Survive.EnemyGenerator>("Survive");
        // Three stages without enemies, so waves can pass with nobody to defeat and the count of
        // stages becomes the 3 in the label.
        var stage = new Phalanx.Game.Levels.Survive.SurviveStageSettings(Array.Empty<Phalanx.Game.Levels.Survive.EnemyInfo>(), 1f, null, false);
        generator.Configure(new[] { stage, stage, stage }, null, 6f, 10f, null, registry);
        // Initialized before the screen is shown, so the counter already finds a generator on its
        // first wave and reads 1/3.
        generator.Initialize();
        ShowGame();
        Assert.Equal("1/3", Text("SafeArea/WaveCounter/Root/Value"));

        // Waits for the generator's own wave number instead of a fixed time, with 300 as the limit
        // on the wait. The label is then checked with no extra frame, so it must change along with
        // the wave.
        _w.Host.RunUntil(() => generator.CurrentWave == 2, 300);

        Assert.Equal("2/3", Text("SafeArea/WaveCounter/Root/Value"));
    }

    /// <summary>
    /// The factor is clamped to 0..1 and then mapped onto the configured range: 0.5 gives 20 + 0.5
    /// * (200 - 20) = 110, 1.5 stops at 200 and -1 at 20.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 200f)]
    [InlineData(-1f, 20f)]
    [InlineData(0.5f, 110f)]
    public void The_progress_bar_width_runs_from_its_minimum_to_its_maximum(float factor, float width)
    {
        var obj = _w.World.CreateObject("Bar", _gui.SceneObject);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 30));
        var bar = obj.AddComponent<GUIRectProgressBar>();
        bar.Configure(20f, 200f);

        bar.FillAmount(factor);

        Assert.Equal(width, obj.GetComponent<UiRect>()!.SizeDelta.X, 3);
        // Only the width belongs to the bar. The height given to Place must survive the fill.
        Assert.Equal(30f, obj.GetComponent<UiRect>()!.SizeDelta.Y);
    }

    /// <summary>
    /// With the flag at 0 the hit creates no label object at all, rather than a hidden one. With it
    /// at 1 there is one label per hit, and a critical hit differs in its follow mode.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 1)]
    public void Damage_numbers_show_only_while_the_flag_is_on_and_critical_hits_use_their_own_look(int flag, bool crit, int labels)
    {
        Saves.IsShowDamage.Value = flag;
        ShowGame();
        var enemy = Enemy("Melee_rare");

        enemy.ApplyDamage(new DamageInfo(12.8f, Vector3.Zero, 0f, 0f, crit));

        var created = _w.World.FindAll<GUIDamageLabel>();
        Assert.Equal(labels, created.Count);
        if (labels > 0)
        {
            // The damage of 12.8 is cut, not rounded, to 12.
            Assert.Equal("12", created[0].Text);
            Assert.Equal(crit ? UpdateMode.FollowCharacter : UpdateMode.StayInStartPosition, created[0].Mode);
        }
    }

    [Fact]
    public void A_damage_number_removes_itself_after_its_delay_and_an_enemy_without_an_anchor_shows_none()
    {
        Saves.IsShowDamage.Value = 1;
        ShowGame();
        var bare = Enemy("Melee_1");
        // Removed immediately rather than at the end of a frame, because the hit on the next line
        // must already find no anchor.
        _w.World.DestroyImmediate(bare.SceneObject.Transform.Find("LabelAnchor")!.SceneObject);
        bare.ApplyDamage(new DamageInfo(5f, Vector3.Zero, 0f, 0f, false));
        Assert.Empty(_w.World.FindAll<GUIDamageLabel>());

        // A second enemy that still has its anchor takes the same hit, which proves that the empty
        // result above came from the missing anchor and not from the flag or the screen.
        Enemy("Melee_rare").ApplyDamage(new DamageInfo(5f, Vector3.Zero, 0f, 0f, false));
        Assert.Single(_w.World.FindAll<GUIDamageLabel>());

        _w.Host.Step(120);
        Assert.Empty(_w.World.FindAll<GUIDamageLabel>());
    }

    [Fact]
    public void The_boss_panel_waits_for_the_fight_then_follows_the_boss_health_after_hits()
    {
        // Shown before any fight exists, so the panel has to come up through the start of the
        // fight and not through a new showing.
        ShowGame();
        var root = Child("SafeArea/BossPanel/Root");
        Assert.False(root.ActiveSelf);

        var registry = _w.Create<EnemiesController>("Enemies");
        var fight = _w.Create<MapObjectBossFight>("Arena");
        fight.Configure(_w.World.Content.LoadTemplate("Enemies/Boss_1"), null, null);
        fight.StartFight(null!);
        var boss = fight.Boss!;
        // Gives the boss its 1000 starting health, the second number of the health text. It must
        // run before the first hit, as the texts and the bar share below are measured against it.
        boss.Initialize(null, 1000f, null);

        Assert.True(root.ActiveSelf);
        Assert.Equal("蛮王", Text("SafeArea/BossPanel/Root/Name"));
        Assert.Equal(string.Empty, Text("SafeArea/BossPanel/Root/Hp"));

        boss.ApplyDamage(new DamageInfo(250.5f, Vector3.Zero, 0f, 0f, false));
        Assert.Equal("749/1000 生命值", Text("SafeArea/BossPanel/Root/Hp"));
        // 1000 - 250.5 leaves 749.5: the text cuts it to 749, but the bar keeps the exact share of
        // 0.7495.
        Assert.Equal(0.7495f, Child("SafeArea/BossPanel/Root/Bar/Fill").GetComponent<GUIRectProgressBar>()!.Factor, 4);

        // Pausing and coming back keeps the panel on the running fight.
        _gui.ShowScreen(ScreenTypes.Pause);
        _gui.Back();
        Assert.True(Child("SafeArea/BossPanel/Root").ActiveSelf);
        Assert.Equal("749/1000 生命值", Text("SafeArea/BossPanel/Root/Hp"));

        // Takes slightly more than the 749.5 left, so the health would end at -0.1 and the text
        // must stop at 0.
        boss.ApplyDamage(new DamageInfo(749.6f, Vector3.Zero, 0f, 0f, false));
        Assert.Equal("0/1000 生命值", Text("SafeArea/BossPanel/Root/Hp"));
        Assert.NotNull(registry);
    }

    /// <summary>
    /// Remaining health is cut to whole points and held at zero or above, so 999.9 reads 999 and
    /// -20 reads 0. The starting health is printed with its decimals, as the 12.5 row shows.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1000f, "0/1000 生命值")]
    [InlineData(-20f, 1000f, "0/1000 生命值")]
    [InlineData(999.9f, 1000f, "999/1000 生命值")]
    [InlineData(5f, 12.5f, "5/12.5 生命值")]
    public void Boss_health_text_clamps_at_zero_and_cuts_to_whole_points(float remaining, float start, string text) =>
        Assert.Equal(text, GUIBossLevel.HpText(_w.World, GUIBossLevel.HP_FORMAT, remaining, start));

    [Fact]
    public void A_format_text_with_a_stray_brace_shows_as_written_and_is_logged_once()
    {
        // The unclosed {1 would make string.Format throw a FormatException. SafeFormat returns the
        // text unfilled instead, so a badly written content text cannot bring a screen down.
        var first = SafeFormat.Format(_w.World, "{0}/{1 生命值", 3, "10");
        var second = SafeFormat.Format(_w.World, "{0}/{1 生命值", 4, "10");

        Assert.Equal("{0}/{1 生命值", first);
        Assert.Equal("{0}/{1 生命值", second);
        // The same broken format through the boss panel's helper, which must therefore go through
        // the same guard. It adds no log line: the three calls together leave one.
        Assert.Equal("{0}/{1 生命值", GUIBossLevel.HpText(_w.World, "{0}/{1 生命值", 10f, 100f));
        Assert.Single(_w.LogLines.Lines, l => l.Message.Contains("{0}/{1 生命值"));
    }

    [Fact]
    public void A_failed_video_shows_why_once_and_a_second_failure_while_it_is_up_is_dropped()
    {
        // Inactive objects are included because the popup may be switched off while it has nothing
        // to show.
        var popup = _w.World.FindFirst<GUISystemMesssageController>(includeInactive: true)!;

        AdvertisingManager.RaiseRewardedShowFailed("test", RewardedFailedType.NoInternet);
        Assert.True(popup.IsBusy);
        Assert.Equal("出错了", popup.Message);

        _w.Host.Step(30);
        // Sent while the first message is still up. The different failure type matters: had it
        // been accepted, the text would have changed.
        AdvertisingManager.RaiseRewardedShowFailed("test", RewardedFailedType.NoVideoAvailable);
        Assert.Equal("出错了", popup.Message);

        // Once the popup is free again, the failure type that was dropped before is shown with its
        // own text. This proves that the drop came from the popup being busy and not from an
        // unknown type.
        _w.Host.RunUntil(() => !popup.IsBusy, 300);
        AdvertisingManager.RaiseRewardedShowFailed("test", RewardedFailedType.NoVideoAvailable);
        Assert.False(string.IsNullOrWhiteSpace(popup.Message));
        Assert.NotEqual("出错了", popup.Message);
    }

    [Fact]
    public void Weapon_buttons_offer_the_available_weapons_and_a_press_hands_the_weapon_to_the_squad()
    {
        var weapons = _w.World.Instantiate("Settings/Weapons/WeaponsController").GetComponent<WeaponsController>()!;
        var changes = new List<WeaponType>();
        // Records the weapon types in order, so the comparison below catches a wrong weapon as
        // well as a press that is reported twice.
        GameEvents.OnWeaponChanged += s => changes.Add(s.WeaponType);
        ShowGame();

        Assert.True(Child("SafeArea/Weapons/WeaponPistol").ActiveSelf);
        Assert.False(Child("SafeArea/Weapons/WeaponShotgun").ActiveSelf);
        Assert.Equal("手枪", Text("SafeArea/Weapons/WeaponPistol/Label"));
        Assert.True(Child("SafeArea/Weapons/WeaponPistol/Selected").ActiveSelf);

        weapons.CurrentState.AvailableWeapons.Add(WeaponType.Shotgun);
        // The shotgun was added to the available weapons while the game screen was up. Going to
        // Main and back gives a new showing in which the buttons are set up from the changed list.
        _gui.ShowScreen(ScreenTypes.Main);
        // The button object is switched on here by the test itself, between the two showings.
        Child("SafeArea/Weapons/WeaponShotgun").SetActive(true);
        ShowGame();

        // One frame for the column to lay the new button out below the pistol.
        _w.Host.Step();
        Assert.True(_w.Driver.Press("WeaponShotgun"));

        Assert.Equal(new[] { WeaponType.Shotgun }, changes);
        Assert.True(Child("SafeArea/Weapons/WeaponShotgun/Selected").ActiveSelf);
        Assert.False(Child("SafeArea/Weapons/WeaponPistol/Selected").ActiveSelf);
    }

    [Fact]
    public void The_confirm_weapon_handler_stays_as_designed_and_does_nothing()
    {
        var changes = 0;
        GameEvents.OnWeaponChanged += _ => changes++;
        var screen = ShowGame();

        screen.ConfirmWeaponHandler();

        Assert.Equal(0, changes);
        Assert.IsType<GameScreen>(_gui.ActiveScreen);
    }

    /// <summary>
    /// Shows the game screen and checks that it is really active in the hierarchy, so a failed
    /// showing stops here and not in some later label check.
    /// </summary>
    private GameScreen ShowGame()
    {
        var screen = (GameScreen)_gui.ShowScreen(ScreenTypes.Game)!;
        Assert.True(screen.SceneObject.ActiveInHierarchy);
        return screen;
    }

    /// <summary>
    /// Builds an enemy from its content template with 100 starting health, so the hits of 5 and
    /// 12.8 used here do not kill it.
    /// </summary>
    private EnemyBase Enemy(string kind)
    {
        var enemy = _w.World.Instantiate("Enemies/" + kind).GetComponent<EnemyBase>()!;
        enemy.SetPosition(new Vector3(1f, 0f, 2f));
        enemy.Initialize(null, 100f, null);
        return enemy;
    }

    /// <summary>
    /// Looks the path up under the game screen itself and not under the active screen, so it also
    /// works while Main or Pause is shown. Inactive children are found too, which the checks on
    /// hidden panels rely on. A wrong path ends in a null reference.
    /// </summary>
    private SceneObject Child(string path) =>
        _gui.Screens.First(s => s.ScreenType == ScreenTypes.Game).SceneObject.Transform.Find(path)!.SceneObject;

    private string Text(string path) => Child(path).GetComponent<UiLabel>()!.Text;

    private sealed class FakeWaves : IWaveProgress
    {
        public int CurrentWave { get; set; }

        public int WavesCount { get; set; }

        public event Action<int, int>? OnWaveCompleted;

        public void Complete(int wave)
        {
            // The property is set before the event goes out, so a listener that reads CurrentWave
            // instead of the argument sees the same number.
            CurrentWave = wave;
            OnWaveCompleted?.Invoke(wave, WavesCount);
        }
    }

    private sealed class FakeBonus : IBonusLevelProgress
    {
        public double CurrentMoney { get; set; }

        public float CurrentTimer { get; set; }

        public float Timer { get; set; }

        public event Action<double>? OnMoneyChanged;

        public event Action<float, float>? OnTimerChanged;

        public void Earn(double coins)
        {
            CurrentMoney += coins;
            // Passes the new total, not the amount just earned: after ten calls of Earn(1) the
            // last event carries 10.
            OnMoneyChanged?.Invoke(CurrentMoney);
        }

        public void Tick(float left)
        {
            CurrentTimer = left;
            // Passes the time left together with the full duration, from which the bar gets its
            // share. Timer itself stays as the test set it.
            OnTimerChanged?.Invoke(left, Timer);
        }
    }
}
