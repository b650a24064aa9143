/*
 * Tests the small button components that forward a press to the screen manager, the saved values
 * or the scene loader. The constructor builds a canvas, a hidden overlay and four probe screens by
 * hand and configures the manager with them, so the buttons are tested apart from the shipped
 * screens. Each test adds the button it needs with Button<T>, shows the Main screen where the
 * button depends on it, and presses it through the driver. LoadActive supplies a level scene for
 * the shop tests.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Buttons;

namespace Phalanx.Game.Tests.UI;

[Collection(StaticsCollection.Name)]
public sealed class ScreenButtonTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly UiCanvas _canvas;
    private readonly GUIManager _gui;
    private readonly UiImage _overlay;
    /// <summary>
    /// Counts the buttons placed so far, so that each new one gets its own spot on the canvas.
    /// </summary>
    private int _slot;

    public ScreenButtonTests()
    {
        _canvas = _w.Create<UiCanvas>("Canvas");
        _overlay = _w.World.CreateObject("Overlay").AddComponent<UiImage>();
        // The overlay starts hidden, so a test that finds it shown knows that the press raised it.
        _overlay.SceneObject.SetActive(false);
        var screens = new[] { ScreenTypes.Main, ScreenTypes.Settings, ScreenTypes.SelectSurviveLevel, ScreenTypes.Shop }
            .Select(type =>
            {
                var s = _w.Create<ProbeScreen>(type + "Screen");
                s.ScreenType = type;
                return (GUIScreen)s;
            }).ToList();
        _gui = _w.Create<GUIManager>("GUI");
        _gui.Configure(screens, _overlay, _canvas);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Open_screen_and_back_buttons_drive_the_screen_manager()
    {
        Button<ButtonOpenScreen>("SettingsButton").Screen = ScreenTypes.Settings;
        Button<BackButton>("BackButton");
        _gui.ShowScreen(ScreenTypes.Main);

        Assert.True(_w.Driver.Press("SettingsButton"));
        Assert.Equal(ScreenTypes.Settings, _gui.ActiveScreen!.ScreenType);

        Assert.True(_w.Driver.Press("BackButton"));
        Assert.Equal(ScreenTypes.Main, _gui.ActiveScreen!.ScreenType);
    }

    [Fact]
    public void A_forwarder_lets_go_of_its_button_while_inactive()
    {
        var open = Button<ButtonOpenScreen>("SettingsButton");
        open.Screen = ScreenTypes.Settings;
        _gui.ShowScreen(ScreenTypes.Main);
        open.SceneObject.SetActive(false);
        open.SceneObject.SetActive(true);

        Assert.True(_w.Driver.Press("SettingsButton"));
        // Goes back to Main and subscribes only afterwards, so the list holds nothing but the
        // changes made by the next press. A button bound twice could show up there as a second
        // entry.
        _gui.Back();
        var changes = new List<ScreenTypes>();
        GUIManager.OnCurrentChanged += changes.Add;
        Assert.True(_w.Driver.Press("SettingsButton"));

        // Bound once however often the object was switched off and on.
        Assert.Equal(new[] { ScreenTypes.Settings }, changes);
    }

    /// <summary>
    /// The saved flag is set by the first press and silences the report from then on, while the
    /// screen opens on both presses.
    /// </summary>
    [Fact]
    public void Survive_button_reports_only_the_first_press_ever_but_always_opens_the_selection()
    {
        Button<SurviveButton>("SurviveButton");
        var reports = 0;
        GameEvents.OnRaidButtonClicked += () => reports++;
        _gui.ShowScreen(ScreenTypes.Main);

        Assert.True(_w.Driver.Press("SurviveButton"));
        Assert.Equal(ScreenTypes.SelectSurviveLevel, _gui.ActiveScreen!.ScreenType);
        _gui.Back();
        Assert.True(_w.Driver.Press("SurviveButton"));

        Assert.Equal(1, reports);
        Assert.Equal(1, Saves.IsRaidButtonClicked.Value);
        Assert.Equal(ScreenTypes.SelectSurviveLevel, _gui.ActiveScreen!.ScreenType);
    }

    /// <summary>
    /// The last column lists each write to the balance. From 0.25 it is first raised to 1 and then
    /// doubled, which gives two changes; 10 is already above 1, so it goes to 20 in one.
    /// </summary>
    [Theory]
    [InlineData(0d, 2d, new[] { 1d, 2d })]
    [InlineData(0.25d, 2d, new[] { 1d, 2d })]
    [InlineData(10d, 20d, new[] { 20d })]
    public void Add_money_raises_the_balance_to_one_then_doubles_it(double before, double after, double[] changes)
    {
        Saves.SoftCurrency.Value = before;
        var seen = new List<double>();
        // Subscribed after the starting balance is written, so that write is not among the changes
        // seen.
        Saves.SoftCurrency.OnValueChanged += seen.Add;
        Button<AddMoneyButton>("AddMoneyButton");

        Assert.True(_w.Driver.Press("AddMoneyButton"));

        Assert.Equal(after, Saves.SoftCurrency.Value);
        Assert.Equal(changes, seen);
    }

    [Fact]
    public void Skip_hides_the_screen_counts_the_level_and_goes_home()
    {
        var levels = new FakeLevels();
        _w.World.SetService<ILevelsProgress>(levels);
        Button<SkipLevelButton>("SkipLevelButton");
        _gui.ShowScreen(ScreenTypes.Main);
        // Starts at -1 to tell an event that was not raised from one raised too early, which would
        // give 0. The count is read inside the handler, so 1 proves that the level was counted
        // before going home.
        var completedAtHome = -1;
        GameEvents.OnHomeButtonClicked += () => completedAtHome = levels.CompletedCount;

        Assert.True(_w.Driver.Press("SkipLevelButton"));

        Assert.Null(_gui.ActiveScreen);
        // Hiding leaves no active screen, but the manager still remembers Main as the last one.
        Assert.Equal(ScreenTypes.Main, _gui.LastScreen!.ScreenType);
        Assert.Equal(1, completedAtHome);
    }

    [Fact]
    public void Shop_button_replaces_the_level_scene_under_the_overlay_then_shows_the_store()
    {
        var loader = _w.Create<SceneManagerController>("Loader");
        _w.Scenes.Add("Level_1").Add(ShopButton.SHOP_SCENE);
        var level = LoadActive("Level_1");
        Button<ShopButton>("ShopButton");
        _gui.ShowScreen(ScreenTypes.Main);

        _w.Driver.Press("ShopButton");
        // Checked before any further step: the overlay must cover the view while the scenes are
        // exchanged, and be gone once the store is shown.
        Assert.True(_gui.IsTransactionShown);
        _w.Host.RunUntil(() => !loader.IsBusy, 60);

        Assert.Equal(ScreenTypes.Shop, _gui.ActiveScreen!.ScreenType);
        Assert.False(_gui.IsTransactionShown);
        Assert.False(level.IsLoaded);
        Assert.Equal(ShopButton.SHOP_SCENE, _w.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_shop_press_the_loader_would_refuse_never_leaves_the_overlay_up()
    {
        var loader = _w.Create<SceneManagerController>("Loader");
        _w.Scenes.Add("Level_1").Add("Level_2").Add(ShopButton.SHOP_SCENE);
        LoadActive("Level_1");
        var shop = Button<ShopButton>("ShopButton");
        _gui.ShowScreen(ScreenTypes.Main);

        // The press arrives while another load is under way, as when a level is still being loaded.
        loader.LoadScene("Level_2", SceneMode.Additive, false, null);
        // Calls the method directly, with no step since the load began, so the loader is certain
        // to be busy.
        shop.OpenShop();
        Assert.False(_gui.IsTransactionShown);
        _w.Host.RunUntil(() => !loader.IsBusy, 60);
        // Extra steps after the loader is free give a postponed shop load the chance to show
        // itself; the refused press must be dropped, not queued.
        _w.Host.Step(5);

        Assert.False(_gui.IsTransactionShown);
        Assert.Equal(ScreenTypes.Main, _gui.ActiveScreen!.ScreenType);
        Assert.Null(_w.World.Scenes.GetByName(ShopButton.SHOP_SCENE));
    }

    /// <summary>
    /// Loads a scene beside those already loaded and makes it the active one, the state a running
    /// level leaves for the shop to replace. The step in between lets the load finish, since the
    /// scene is needed right after it.
    /// </summary>
    private Phalanx.Engine.Scenes.Scene LoadActive(string name)
    {
        var op = _w.World.Scenes.Load(name, Phalanx.Engine.Scenes.SceneLoadMode.Additive);
        _w.Host.Step();
        _w.World.Scenes.SetActive(op.Scene!);
        return op.Scene!;
    }

    private T Button<T>(string name)
        where T : Component, new()
    {
        var obj = _w.World.CreateObject(name, _canvas.SceneObject);
        // Spots are 200 apart and a button is 180 high, so the first sits at 0, the second at 200,
        // and a press cannot hit two of them.
        obj.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 200 * _slot++), new Vector2(400, 180));
        obj.AddComponent<UiImage>();
        obj.AddComponent<UiButton>();
        // Added last, so the forwarder finds the UiButton it binds to already on the object.
        return obj.AddComponent<T>();
    }
}
