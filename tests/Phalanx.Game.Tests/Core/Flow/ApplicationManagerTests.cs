using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

[Collection(StaticsCollection.Name)]
public sealed class ApplicationManagerTests : IDisposable
{
    /// <summary>
    /// The key that tells whether the server has answered. ServerAnswers sets it; while it is
    /// absent, the start waits for the time-out given in Launch.
    /// </summary>
    private const string Marker = "remote_settings_version";
    private readonly CoreWorld _core = new();
    private readonly FakeRemoteSettings _remote = new();
    private readonly List<string> _groupsReceived = new();
    private StartupProbe _probe = null!;

    public ApplicationManagerTests()
    {
        // Half-second frames turn the 2-second time-out into a small, exact number of steps.
        _core.Host.FrameTime = 0.5f;
        _core.World.SetService<IRemoteSettingsService>(_remote);
        _core.Scenes.Add("Level_1").Add("Level_2");
        // Must follow the creation of CoreWorld, which resets the game's statics and with them the
        // event subscribers. The reset in its Dispose also drops this handler, so it is not
        // removed by hand.
        GameEvents.OnGroupRecieved += _groupsReceived.Add;
    }

    public void Dispose() => _core.Dispose();

    private void Launch(bool withRemotes = true)
    {
        var managers = _core.World.CreateObject("Managers");
        // Added ahead of the managers whose steps it records.
        _probe = managers.AddComponent<StartupProbe>();
        managers.AddComponent<SceneManagerController>();
        var groupId = new RemoteConfigString("group_id", "default_group");
        var gameplay = new RemoteConfigString("gameplay_group", "default_gameplay");
        if (withRemotes)
        {
            managers.AddComponent<RemotesController>().Configure([groupId, gameplay], new RemoteConfigString(Marker, "local"), 2f);
        }

        // Added last, when the scene and remote controllers it works with are already on the
        // object.
        managers.AddComponent<ApplicationManager>().Configure(groupId, gameplay);
    }

    private void ServerAnswers(string group, string gameplay)
    {
        _remote.Values[Marker] = "42";
        _remote.Values["group_id"] = group;
        _remote.Values["gameplay_group"] = gameplay;
    }

    [Fact]
    public void First_start_shows_the_overlay_sets_60_fps_then_starts_the_game_and_fixes_the_group_once()
    {
        ServerAnswers("group_b", "gameplay_fast");
        Launch();

        _core.Host.Step();
        Assert.Equal(60, ApplicationSettings.Of(_core.World).TargetFrameRate);
        Assert.Equal(["overlay True @1"], _probe.Steps);
        _core.Host.Step(3);

        // The answer was there before launch, so the remaining steps all fall in frame 2, after
        // the overlay has had a frame of its own.
        Assert.Equal(["overlay True @1", "analytics @2", "upgrades @2", "create game @2"], _probe.Steps);
        Assert.Equal("group_b", _core.World.Prefs.GetString(ApplicationManager.GROUP_ID_KEY));
        Assert.Equal(["group_b"], _groupsReceived);
        Assert.Equal("gameplay_fast", Saves.GameplayType.Value);
        Assert.Equal([true], _probe.InstantStarts);
    }

    [Fact]
    public void Second_start_keeps_the_group_id_but_rewrites_the_gameplay_type_and_waits_on_the_main_screen()
    {
        // A stored group id is what makes the group count as already fixed: the server's "group_b"
        // is then ignored and no group event is raised, while the gameplay type is replaced on
        // each start.
        _core.World.Prefs.SetString(ApplicationManager.GROUP_ID_KEY, "group_a");
        Saves.GameplayType.Value = "gameplay_old";
        Saves.CurrentLevel.Value = 2;
        ServerAnswers("group_b", "gameplay_new");
        Launch();

        _core.Host.Step(3);

        Assert.Equal("group_a", _core.World.Prefs.GetString(ApplicationManager.GROUP_ID_KEY));
        Assert.Empty(_groupsReceived);
        Assert.Equal("gameplay_new", Saves.GameplayType.Value);
        Assert.Equal([false], _probe.InstantStarts);
    }

    [Fact]
    public void A_silent_server_delays_the_start_by_the_time_out_and_the_defaults_are_used()
    {
        Launch();

        // The wait starts at the end of frame 1 (0.5 s); 2 s later is frame 5, and it must be more than 2 s.
        _core.Host.Step(5);
        // At frame 5 exactly 2.0 seconds have passed since the wait began, which is not yet more
        // than 2. Frame 6 makes it 2.5.
        Assert.DoesNotContain(_probe.Steps, s => s.StartsWith("create game", StringComparison.Ordinal));
        _core.Host.Step();

        Assert.Contains("create game @6", _probe.Steps);
        // The default is stored just like a server answer, so it fixes the group for later starts
        // too.
        Assert.Equal("default_group", _core.World.Prefs.GetString(ApplicationManager.GROUP_ID_KEY));
        Assert.Equal("default_gameplay", Saves.GameplayType.Value);
    }

    [Fact]
    public void Without_remote_configuration_the_game_starts_at_the_end_of_the_first_frame_and_leaves_the_group_open()
    {
        Launch(withRemotes: false);

        _core.Host.Step();

        Assert.Equal(["overlay True @1", "analytics @1", "upgrades @1", "create game @1"], _probe.Steps);
        // With no key stored, a later start that does have remote settings can still assign the
        // group.
        Assert.False(_core.World.Prefs.HasKey(ApplicationManager.GROUP_ID_KEY));
        Assert.Empty(_groupsReceived);
    }

    [Fact]
    public void Pressing_home_twice_quickly_unloads_the_level_once_and_creates_one_new_game()
    {
        ServerAnswers("g", "p");
        Launch();
        _core.Host.Step(3);
        LoadLevel("Level_1");
        // Stands in for a paused level; going home must set the time scale back to 1, or the new
        // game would stand still.
        _core.World.Time.TimeScale = 0f;
        _probe.Steps.Clear();

        // Both clicks arrive before a frame has passed, so the second comes while the first is
        // still being handled. Each shows the overlay, hence the count of 2, but only one game may
        // be created.
        GameEvents.RaiseHomeButtonClicked();
        GameEvents.RaiseHomeButtonClicked();
        _core.Host.Step(4);

        Assert.Equal(1f, _core.World.Time.TimeScale);
        Assert.Equal(2, _probe.Steps.Count(s => s.StartsWith("overlay True", StringComparison.Ordinal)));
        Assert.Single(_probe.Steps, s => s.StartsWith("create game", StringComparison.Ordinal));
        Assert.Null(_core.World.Scenes.GetByName("Level_1"));
    }

    [Fact]
    public void Entering_a_survive_level_unloads_the_level_without_the_overlay_and_then_loads()
    {
        ServerAnswers("g", "p");
        Launch();
        _core.Host.Step(3);
        LoadLevel("Level_1");
        _probe.Steps.Clear();
        var survive = new Phalanx.Game.Levels.Authoring.LevelFile { Type = Phalanx.Game.Levels.LevelType.Survive };
        survive.SetSceneNameEditor("Survive_1");

        GameEvents.RaiseSurviveLevelSelected(survive);
        _core.Host.Step(3);

        Assert.Null(_core.World.Scenes.GetByName("Level_1"));
        // The probe notes the requested level by its scene name. No such scene is registered in
        // the test, so this checks the request and not a finished load.
        Assert.Equal(["Survive_1"], _probe.SurviveLevels);
        // An empty log shows that neither the overlay nor a new game came up on the way.
        Assert.Empty(_probe.Steps);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_answers_home()
    {
        ServerAnswers("g", "p");
        Launch();
        _core.Host.Step(3);
        // The step after this lets the destruction take effect before the click. A handler left on
        // the static event would still log an overlay step.
        _core.World.Destroy(ApplicationManager.Instance!);
        _core.Host.Step();
        _probe.Steps.Clear();

        GameEvents.RaiseHomeButtonClicked();
        _core.Host.Step(3);

        Assert.Empty(_probe.Steps);
    }

    /// <summary>
    /// Needs a launched and stepped game, since it goes through the scene manager's Instance.
    /// Loading ends in a callback, so the host is stepped for up to 10 frames until it fires, and
    /// the level must then be the active scene.
    /// </summary>
    private void LoadLevel(string name)
    {
        var done = false;
        SceneManagerController.Instance!.LoadScene(name, SceneMode.Additive, true, () => done = true);
        Assert.True(_core.Host.RunUntil(() => done, 10) >= 0);
        Assert.Equal(name, _core.World.Scenes.ActiveScene!.Name);
    }
}
