using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.Tests.Levels.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>
/// A headless world on the game's content with a main scene (scene loader, level progression over three
/// code-made locations, level creator, the interface root) and level scenes built in code: each holds a
/// probe squad and a probe enemy registry, plus whatever <see cref="SceneExtras"/> adds. Game events,
/// screens shown and interface input switches are journalled.
/// </summary>
public sealed class LevelFlowWorld : IDisposable
{
    public LevelFlowWorld()
    {
        GameStatics.ResetAll();
        Saves = new SavesFixture();
        var root = ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content folder was not found");
        Host = new HeadlessHost(new WorldOptions
        {
            Clock = Saves.Clock,
            Seed = 11,
            ContentRoot = root,
            DataFolder = Saves.DataPath,
            ComponentAssemblies = [typeof(GUIManager).Assembly],
        });
        World.Screen.Resize(540, 960);
        World.Log.AddSink(LogLines);
        World.Scenes.AddSource(Scenes);
        Phalanx.Game.Core.Persistence.Saves.Initialize(World);
        EnemyLayers.Define(World);
        Set = LevelSet.ThreeLocations();
        foreach (var level in Set.AllLevels.Concat(Set.SurviveLevels))
        {
            Scenes.Add(level.SceneName, BuildLevelScene);
        }

        Main = World.Scenes.CreateEmpty("General");
        World.Scenes.SetActive(Main);
        Managers = World.CreateObject("Managers");
        SceneLoader = Managers.AddComponent<SceneManagerController>();
        var progress = World.CreateObject("Progress");
        progress.SetActive(false);
        Levels = progress.AddComponent<LevelsController>();
        Levels.Configure(Set.Locations, Set.AllLevels, Set.SurviveLevels, isSurvivesUnlocked: false, LevelSet.Pattern);
        progress.SetActive(true);
        Creator = Managers.AddComponent<LevelCreator>();
        Gui = World.Instantiate("UI/GuiRoot").GetComponent<GUIManager>()!;
        Result = (ResultScreen)Gui.Screens.First(s => s.ScreenType == ScreenTypes.Result);
        RateUs = (RateUsScreen)Gui.Screens.First(s => s.ScreenType == ScreenTypes.RateUs);

        GUIManager.OnCurrentChanged += type => Journal.Add($"screen {type}");
        GameEvents.OnLevelStarted += level => Journal.Add($"started {level.SceneName}");
        GameEvents.OnSublevelStarted += () => Journal.Add("sublevel");
        GameEvents.OnLevelFinished += level => Journal.Add($"finished {level.SceneName}");
        GameEvents.OnHomeButtonClicked += () => Journal.Add("home");
        GUIManager.OnInputAvailabilityChanged += on => Journal.Add(on ? "input on" : "input off");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavesFixture Saves { get; }

    public TestScenes Scenes { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    public LevelSet Set { get; }

    public Scene Main { get; }

    public SceneObject Managers { get; }

    public SceneManagerController SceneLoader { get; }

    public LevelsController Levels { get; }

    public LevelCreator Creator { get; }

    public GUIManager Gui { get; }

    public ResultScreen Result { get; }

    public RateUsScreen RateUs { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Level scenes get the game's enemy registry in place of the probe.</summary>
    public bool UseRealEnemies { get; set; }

    /// <summary>Adds objects to every level scene as it is built (pillars, colour targets).</summary>
    public Action<Scene>? SceneExtras { get; set; }

    public Level Level => Level.Instance ?? throw new InvalidOperationException("no level object");

    public ProbeSquad Squad => (ProbeSquad)Level.PlayerController!;

    public ProbeEnemies Enemies => World.FindAll<ProbeEnemies>().Single(e => e.SceneObject.Scene == Level.LevelScene);

    /// <summary>Puts the campaign at its <paramref name="levelNumber"/>-th level (1-based), as played so far.</summary>
    public void AdvanceTo(int levelNumber)
    {
        while (Phalanx.Game.Core.Persistence.Saves.CurrentLevel.Value < levelNumber)
        {
            Levels.OnLevelCompleted();
        }
    }

    /// <summary>A store with the given items in the perk category (none unlocked).</summary>
    public IngameStoreController CreateStore(params StoreItemSettings[] items)
    {
        var obj = World.CreateObject("Store");
        obj.SetActive(false);
        var store = obj.AddComponent<IngameStoreController>();
        store.Configure([new StoreCategory { Category = StoreCategoryType.Perk, Settings = items.ToList() }]);
        obj.SetActive(true);
        return store;
    }

    /// <summary>A perk item of the perk category, its perk a placeholder named after the id.</summary>
    public static StoreItemSettings PerkItem(string id)
    {
        var perk = new Phalanx.Game.Perks.SquadPerks.PerkPlaceholderSettings();
        perk.Configure(1f, description: id, icon: "UI/Icons/Perks/" + id);
        var item = new StoreItemPerkSettings();
        item.Configure(StoreCategoryType.Perk, id);
        item.SetPerkSettings(perk);
        return item;
    }

    /// <summary>Leaves the current level for a survive level, as the survive list does, and waits until it plays.</summary>
    public LevelSurvive EnterSurvive(Phalanx.Game.Levels.Authoring.LevelFile template)
    {
        GameEvents.RaiseSurviveLevelSelected(template);
        Host.RunUntil(() => Level.Instance is LevelSurvive { IsActive: true }, 30);
        Host.Step();
        return (LevelSurvive)Level;
    }

    /// <summary>Runs the game's start-up, which creates the level of the current position and loads it.</summary>
    public void StartApplication()
    {
        Managers.AddComponent<ApplicationManager>();
        Host.RunUntil(() => Level.Instance?.LevelScene is not null, 30);
        Host.Step();
    }

    /// <summary>Steps until the result screen is up (and the level is waiting for the claim).</summary>
    public void RunUntilResult() =>
        Assert.True(Host.RunUntil(() => Gui.ActiveScreen is ResultScreen, 30) >= 0, "the result screen did not come up");

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetAll();
        Saves.Dispose();
    }


    private void BuildLevelScene(Scene scene)
    {
        World.CreateObject("Squad").AddComponent<ProbeSquad>();
        if (UseRealEnemies)
        {
            World.CreateObject("Enemies").AddComponent<EnemiesController>();
        }
        else
        {
            World.CreateObject("Enemies").AddComponent<ProbeEnemies>();
        }

        SceneExtras?.Invoke(scene);
    }
}
