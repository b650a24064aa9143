using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Scenes;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Rewards;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.Checking;
using Phalanx.Game.Levels.Lighting;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;
using Phalanx.Game.UI.Widgets;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// The level being played: loads its scene on top of the main scene, builds the squad, waits for the tap
/// (or starts at once), turns enemies and squad on, and finishes exactly once: stops play, computes the
/// reward, may ask for a rating, shows the result and reports the claim.
/// </summary>
public abstract class Level : SingletonComponent<Level>, IScreenRequester
{
    /// <summary>The rating question is asked after this level number and after every tenth from 20 on.</summary>
    public const int FIRST_RATE_US_LEVEL = 6;

    [Tunable]
    private string _sceneName = string.Empty;

    private bool _isBusy;
    private bool _isActive;
    private double _levelStartTime;
    private float _levelTime;
    private PlayerController? _playerController;
    private ResultScreen? _resultScreen;
    private bool _isWin;
    private RewardSettings? _rewardSettings;
    private bool _isResultAvailable = true;
    private LocationInfo? _locationInfo;
    private Scene? _scene;
    private bool _isSubscribed;
    private bool _waitsForTap;

    public float LevelTime => _levelTime;

    public bool IsWin => _isWin;

    public PlayerController? PlayerController => _playerController;

    public string SceneName => _sceneName;

    public abstract string LevelMode { get; }

    public abstract LevelType LevelType { get; }

    /// <summary>The finish routine has started.</summary>
    public bool IsBusy => _isBusy;

    /// <summary>Play is running.</summary>
    public bool IsActive => _isActive;

    public bool IsResultAvailable => _isResultAvailable;

    public LocationInfo? LocationInfo => _locationInfo;

    public RewardSettings? RewardSettings => _rewardSettings;

    /// <summary>The level scene, once loaded.</summary>
    public Scene? LevelScene => _scene;

    public ResultScreen? ResultScreen => _resultScreen;

    protected double RealTime => World.Time.RealTimeSinceStartup;

    protected bool Active
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>Whether a won level with this number asks for a rating (6, 20, 30, 40, ...).</summary>
    public static bool IsRateUsLevel(int levelNumber) =>
        levelNumber == FIRST_RATE_US_LEVEL || (levelNumber >= 12 && levelNumber % 10 == 0);

    /// <summary>Whether kills pay the perk experience here; otherwise every sub-level start is one level-up.</summary>
    public virtual bool GrantsExpForKills => false;

    /// <summary>The main screen before play, the game screen in play, the rating question and the result.</summary>
    public virtual void GetRequestedScreens(ICollection<ScreenTypes> screens)
    {
        screens.Add(ScreenTypes.Main);
        screens.Add(ScreenTypes.Game);
        screens.Add(ScreenTypes.RateUs);
        screens.Add(ScreenTypes.Result);
    }

    /// <summary>Names the level's scene (authoring, the level factory).</summary>
    public void SetSceneNameEditor(string name) => _sceneName = name;

    /// <summary>Takes the kind's own values from its level file; the level factory calls it once, after naming the scene.</summary>
    public virtual void ConfigureFrom(LevelFile template)
    {
    }

    /// <summary>Loads the level scene on top of the main scene, then initialises and colours it.</summary>
    public void LoadLevel(LocationInfo locationInfo, bool instantStart)
    {
        _locationInfo = locationInfo;

        // The same check as the authoring tool's: a level file that fails it is never played. (Scenes that
        // do not come from a level file, such as test scenes, are left to their source.)
        var file = $"{LevelFile.FOLDER}/{_sceneName}";
        var errors = World.Content.Root is not null && !_sceneName.Contains('/') && !_sceneName.Contains('\\') && !_sceneName.Contains("..", StringComparison.Ordinal) && World.Content.Exists(file)
            ? LevelFileValidator.ValidateLevel(World.Content, file)
            : new List<LevelFileError>();
        if (errors.Count > 0)
        {
            foreach (var error in errors)
            {
                World.Log.Error(error.ToString());
            }

            FailLoad($"{errors.Count} error(s) in its level file");
            return;
        }

        var characters = TakeCurrentSquad();
        SceneManagerController.Instance?.LoadScene(_sceneName, SceneMode.Additive, true, () =>
        {
            if (!this.Exists())
            {
                return;
            }

            // A scene that failed to load must not make the main scene pass for the level.
            if (World.Scenes.GetByName(_sceneName) is not { } scene)
            {
                FailLoad("the scene did not load");
                return;
            }

            _scene = scene;

            // A window that uploads its textures ahead keeps the loading cover up until they are in: a screen
            // shown before would stop its first frame to make them.
            if (World.FindService<ITextureUploads>() is { IsReady: false } uploads)
            {
                StartRoutine(InitWhenUploaded(uploads, instantStart, characters, locationInfo));
                return;
            }

            InitLoaded(instantStart, characters, locationInfo);
        });
    }

    private IEnumerator InitWhenUploaded(ITextureUploads uploads, bool instantStart, List<bool>? characters, LocationInfo locationInfo)
    {
        yield return Wait.Until(() => uploads.IsReady);
        InitLoaded(instantStart, characters, locationInfo);
    }

    private void InitLoaded(bool instantStart, List<bool>? characters, LocationInfo locationInfo)
    {
        Init(instantStart, characters);
        if (locationInfo.ColorSettings is { } scheme)
        {
            ApplyColorScheme(scheme);
        }
    }

    /// <summary>True when the level could not be loaded (its file failed the check or its scene did not build).</summary>
    public bool LoadFailed { get; private set; }

    // Not played: the reason is in the log, the player sees the failure notice on the main screen.
    private void FailLoad(string reason)
    {
        LoadFailed = true;
        World.Log.Error($"Level {_sceneName} cannot be played: {reason}.");
        var gui = GUIManager.Instance;
        gui?.ShowScreen(ScreenTypes.Main);
        gui?.SetTransaction(false);
        NoticePopup.Instance?.ShowLevelFailed();
    }

    public void ApplyColorScheme(ColorSchemeSettings? settings)
    {
        if (settings is null)
        {
            return;
        }

        ColorSchemeApplier.Apply(World, settings);
    }

    public virtual void FinishLevel(bool isVictory)
    {
        if (_isBusy)
        {
            return;
        }

        _isBusy = true;
        StartRoutine(FinishRoutine(isVictory));
    }

    public virtual void Init(bool instantStart, List<bool>? characters)
    {
        _scene ??= World.Scenes.ActiveScene;
        _levelStartTime = RealTime;
        _playerController = FindInScene<PlayerController>();
        _isResultAvailable = true;
        FindInScene<RenderSettingsApplier>()?.Initialize();
        _rewardSettings = GetRewardSettings();
        _playerController?.Initialize(characters);
        if (characters is not null || instantStart)
        {
            StartGame();
        }
        else
        {
            // A chest left open by a restart comes first; it goes home (and so to the main screen) when done.
            var gui = GUIManager.Instance;
            gui?.ShowScreen(Saves.IsChestPending.Value != 0 && gui.IsRegistered(ScreenTypes.OpenChest) ? ScreenTypes.OpenChest : ScreenTypes.Main);
            gui?.SetTransaction(false);
            _waitsForTap = true;
            MainScreen.OnTapToStartClicked += OnTapToStart;
        }

        if (!_isSubscribed)
        {
            _isSubscribed = true;
            RateUsScreen.OnClosed += OnRateUsClosed;
            GameEvents.OnLeveleForceComplete += OnLeveleForceComplete;
            GameEvents.OnPlayerKilled += OnPlayerKilled;
        }
    }

    public virtual void Deinit()
    {
        if (_waitsForTap)
        {
            _waitsForTap = false;
            MainScreen.OnTapToStartClicked -= OnTapToStart;
        }

        if (_isSubscribed)
        {
            _isSubscribed = false;
            RateUsScreen.OnClosed -= OnRateUsClosed;
            GameEvents.OnLeveleForceComplete -= OnLeveleForceComplete;
            GameEvents.OnPlayerKilled -= OnPlayerKilled;
        }

        if (_resultScreen is not null)
        {
            _resultScreen.OnRewardClaimed -= OnRewardClaimed;
        }
    }

    /// <summary>The coins of this result before the income upgrade.</summary>
    public virtual double CalculateReward() =>
        (_rewardSettings ?? GetRewardSettings()).GetReward(new LevelResultInfo(CurrentLocationIndex, CharactersCount));

    public abstract RewardSettings GetRewardSettings();

    public virtual void StartGame()
    {
        if (_playerController.Exists())
        {
            _playerController.PrepareGame(OnSquadPrepared);
        }
        else
        {
            OnSquadPrepared();
        }
    }

    public virtual void SetLocationInfo() => Enemies?.Initialize(_locationInfo?.EnemyHpCoeff ?? 1f);

    public virtual void OnLevelStarted()
    {
        Enemies?.Activate();
        _playerController?.Activate();
        _isActive = true;
        if (LevelsController.Instance is { } levels)
        {
            RecordStart(levels);
        }

        GameEvents.RaiseLevelStarted(this);
    }

    /// <summary>
    /// Counts a won result in the progress record once the player claims it. A campaign level moves the
    /// campaign on by one; other kinds keep their own record.
    /// </summary>
    public virtual void RecordWin(LevelsController levels) => levels.OnLevelCompleted();

    /// <summary>Reports the start of play: a campaign level by default.</summary>
    public virtual void ReportStarted(ILevelReport report) => report.LevelStarted(this);

    /// <summary>Reports the claimed finish: a campaign level by default.</summary>
    public virtual void ReportFinished(ILevelReport report) => report.LevelFinished(this);

    /// <summary>Counts the start of play in the progress record (the campaign's attempt by default).</summary>
    protected virtual void RecordStart(LevelsController levels) => levels.OnLevelStarted();

    /// <summary>Whether a won level of this kind may ask for a rating (on the rating levels of the campaign count).</summary>
    protected virtual bool AsksForRating => true;

    /// <summary>A lost campaign level pays its share, but never less than the level settings' floor.</summary>
    protected double LostReward(double reward, double share) =>
        Math.Max(reward * share, reward * ((_rewardSettings as RewardSettingsLevel)?.MinRewardCoeff ?? 0));

    /// <summary>Store items handed to the result screen with this result.</summary>
    protected virtual List<StoreItemSettings>? GetResultItems() => null;

    protected IEnemiesRegistry? Enemies => FindInScene<IEnemiesRegistry>();

    protected int CurrentLocationIndex => LevelsController.Instance?.CurrentLocationIndex ?? 0;

    protected int CharactersCount => _playerController?.Characters.Count ?? 0;

    protected T LoadSettings<T>(string path)
        where T : SettingsAsset => World.Content.LoadSettings<T>(path);

    /// <summary>The first component of the kind in the level scene (the active scene before it loaded).</summary>
    protected T? FindInScene<T>()
        where T : class
    {
        var scene = _scene ?? World.Scenes.ActiveScene;
        foreach (var candidate in World.FindAll<T>(includeInactive: true))
        {
            if (candidate is Component component && (scene is null || component.SceneObject.Scene == scene))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>All components of the kind in the level scene, in the order the scene yields them.</summary>
    protected List<T> FindAllInScene<T>()
        where T : class
    {
        var scene = _scene ?? World.Scenes.ActiveScene;
        var result = new List<T>();
        foreach (var candidate in World.FindAll<T>(includeInactive: true))
        {
            if (candidate is Component component && (scene is null || component.SceneObject.Scene == scene))
            {
                result.Add(candidate);
            }
        }

        return result;
    }

    protected override void OnDestroyed() => Deinit();

    private static double IncomeMultiplier() =>
        UpgradesController.Instance?.GetUpgrade<UpgradeIncome>() is { } income ? income.Multiplier : 1;

    // The squad of the scene still loaded (a level entered from another one) goes along; none between levels.
    private static List<bool>? TakeCurrentSquad()
    {
        if (GameController.Instance?.PlayerController is not { } squad)
        {
            return null;
        }

        var flags = new List<bool>(squad.Characters.Count);
        foreach (var character in squad.Characters)
        {
            flags.Add(character.IsDefault);
        }

        return flags;
    }

    private void OnTapToStart()
    {
        if (!_waitsForTap)
        {
            return;
        }

        _waitsForTap = false;
        MainScreen.OnTapToStartClicked -= OnTapToStart;
        StartGame();
    }

    private void OnSquadPrepared()
    {
        if (!this.Exists())
        {
            return;
        }

        var gui = GUIManager.Instance;
        gui?.ShowScreen(ScreenTypes.Game);
        gui?.SetTransaction(false);
        _levelStartTime = RealTime;
        SetLocationInfo();
        OnLevelStarted();
        GameEvents.RaiseSublevelStarted();
    }

    private void OnLeveleForceComplete(bool value) => FinishLevel(true);

    private void OnPlayerKilled() => FinishLevel(false);

    private void OnRateUsClosed() => _isResultAvailable = true;

    private void OnRewardClaimed() => GameEvents.RaiseLevelFinished(this);

    private IEnumerator FinishRoutine(bool isVictory)
    {
        _isWin = isVictory;
        _isResultAvailable = true;
        Enemies?.Deinitialize();
        _playerController?.Deinitialize();
        yield return Wait.NextFrame;
        _playerController?.Finish(_isWin);
        _levelTime = (float)(RealTime - _levelStartTime);
        var reward = CalculateReward() * IncomeMultiplier();
        var rewards = GetResultItems();
        var gui = GUIManager.Instance;
        if (Saves.IsRateUsShown.Value == 0 && _isWin && AsksForRating && IsRateUsLevel(Saves.CurrentLevel.Value))
        {
            // Without a rating screen to close, holding the result back would hang the level.
            _isResultAvailable = gui?.ShowScreen(ScreenTypes.RateUs) is not RateUsScreen;
        }

        yield return Wait.While(() => !_isResultAvailable);
        _resultScreen = gui?.ShowScreen(ScreenTypes.Result) as ResultScreen;
        if (_resultScreen is null)
        {
            World.Log.Error($"Level {_sceneName}: no result screen to show.");
            yield break;
        }

        _resultScreen.Initialize(_isWin, reward, rewards);
        _resultScreen.OnRewardClaimed -= OnRewardClaimed;
        _resultScreen.OnRewardClaimed += OnRewardClaimed;
    }
}
