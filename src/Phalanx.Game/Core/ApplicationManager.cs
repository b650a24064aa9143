using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Core;

/// <summary>
/// The top of the game: the start-up sequence, going home after a level and entering a survive level.
/// Parts that are not in the scene (overlay, analytics, upgrades, level progression) are looked up when
/// needed and skipped when absent.
/// </summary>
public sealed class ApplicationManager : SingletonComponent<ApplicationManager>
{
    public const string GROUP_ID_KEY = "GroupId_Key";
    public const int TARGET_FRAME_RATE = 60;

    [Tunable]
    private RemoteConfigString? _groupId;

    [Tunable]
    private RemoteConfigString? _gameplayGroup;

    private bool _isSubscribed;

    public RemoteConfigString? GroupId => _groupId;

    public RemoteConfigString? GameplayGroup => _gameplayGroup;

    /// <summary>Sets the remote values from code (tests, tools).</summary>
    public void Configure(RemoteConfigString? groupId, RemoteConfigString? gameplayGroup)
    {
        _groupId = groupId;
        _gameplayGroup = gameplayGroup;
    }

    public void StartGame()
    {
        World.FindService<IAnalyticsInitializer>()?.Initialize();
        World.FindService<IUpgradesInitializer>()?.Initialize();
        if (!_isSubscribed)
        {
            GameEvents.OnHomeButtonClicked += OnHomeButtonCliked;
            GameEvents.OnSurviveLevelSelected += OnSurviveLevelSelected;
            _isSubscribed = true;
        }

        // The group is fixed by the first start; a value not read yet must not fix it.
        var store = Saves.Store;
        if (!store.HasKey(GROUP_ID_KEY) && _groupId?.Value is { } groupId)
        {
            store.SetString(GROUP_ID_KEY, groupId);
            GameEvents.RaiseGroupRecieved(groupId);
        }

        if (_gameplayGroup?.Value is { } gameplayGroup)
        {
            Saves.GameplayType.Value = gameplayGroup;
        }

        CreateGame();
        if (World.FindService<SurviveLaunchRequest>() is { IsDone: false } request)
        {
            StartRoutine(EnterRequestedSurvive(request));
        }
    }

    /// <summary>Creates and loads the level of the current campaign position; the very first level starts at once.</summary>
    public void CreateGame() => World.FindService<IGameCreator>()?.CreateLocationLevel(Saves.CurrentLevel.Value < 2);

    public void OnHomeButtonCliked()
    {
        World.Time.TimeScale = 1f;
        World.FindService<ITransactionOverlay>()?.SetTransaction(true);
        SceneManagerController.Instance?.UnloadActiveScene(CreateGame);
    }

    /// <summary>
    /// Leaves the level for the chosen survive level: unloads the level scene without the overlay, then
    /// creates the survive level object from its file and loads it; it starts at once.
    /// </summary>
    public void OnSurviveLevelSelected(LevelFile level) =>
        SceneManagerController.Instance?.UnloadActiveScene(() => World.FindService<IGameCreator>()?.CreateSurviveLevel(level));

    protected override void OnBeforeFirstFrame() => StartRoutine(StartUp());

    protected override void OnDestroyed()
    {
        GameEvents.OnHomeButtonClicked -= OnHomeButtonCliked;
        GameEvents.OnSurviveLevelSelected -= OnSurviveLevelSelected;
        _isSubscribed = false;
    }

    private IEnumerator StartUp()
    {
        World.FindService<ITransactionOverlay>()?.SetTransaction(true);
        ApplicationSettings.Of(World).TargetFrameRate = TARGET_FRAME_RATE;
        yield return Wait.EndOfFrame;
        var remotes = RemotesController.Instance;
        if (remotes is null)
        {
            StartGame();
            yield break;
        }

        // Whether server values arrived does not matter here.
        yield return remotes.InitializeRoutine(_ => StartGame());
    }

    // As a player would: the first level has loaded, then the survive level is chosen.
    private IEnumerator EnterRequestedSurvive(SurviveLaunchRequest request)
    {
        yield return Wait.Until(() => Levels.Lifecycle.Level.Instance is { LevelScene: not null });
        request.IsDone = true;
        GameEvents.RaiseSurviveLevelSelected(request.Level);
    }
}
