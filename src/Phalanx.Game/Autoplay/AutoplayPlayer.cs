using System.Globalization;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Services.Advertising.Local;
using Phalanx.Game.Services.Consent;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.UI;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// Plays the game through the same input a player gives: it taps the screens' buttons and holds the
/// stick. It never calls into the game to win; it only reads what is on the map and on the screen.
/// One line per finished level, a summary when done, and "stuck:" when a level takes too long.
/// </summary>
public sealed class AutoplayPlayer : IInputSource
{
    public const int EXIT_STUCK = 4;

    /// <summary>A level's file failed its check, so the level could not be played.</summary>
    public const int EXIT_LEVEL_FAILED = 6;

    /// <summary>One level was lost <see cref="GiveUpAfterLosses"/> times in a row, so the run stopped there.</summary>
    public const int EXIT_GAVE_UP = 8;

    private readonly int _levels;
    private readonly Action<string> _output;
    private readonly AutoplayPolicy _policy = new();
    private readonly AutoplayFightPlans _fights = new();
    private readonly AutoplayPerks _perks;
    private readonly AutoplayScreens _screens;
    private bool _releasePending;
    private double _nextTapAt;
    private LevelRun? _run;
    private int _won;
    private int _lost;
    private double _idleSince;
    private int _lossesInARow;
    private int _lostNumber;

    public AutoplayPlayer(int levels, Action<string> output)
    {
        _levels = levels;
        _output = output;
        _perks = new AutoplayPerks(output);
        _screens = new AutoplayScreens(this, output);
    }

    /// <summary>Game seconds a level may take before the run is reported stuck.</summary>
    public double LevelTimeLimit { get; set; } = 600;

    /// <summary>Seconds to wait on a screen before pressing its button, so screens finish appearing.</summary>
    public double TapDelay { get; set; } = 1.0;

    /// <summary>Claims each result once with the rewarded video ("x3") before falling back to continue.</summary>
    public bool WatchVideos
    {
        get => _screens.WatchVideos;
        set => _screens.WatchVideos = value;
    }

    /// <summary>Once the campaign level of this number (or a later one) is won, the run ends, however many levels are left.</summary>
    public int? StopAfterLevel { get; init; }

    /// <summary>Once one level has been lost this many times in a row, the run ends (exit <see cref="EXIT_GAVE_UP"/>).</summary>
    public int? GiveUpAfterLosses { get; init; }

    /// <summary>Upgrades bought on the main screen so far.</summary>
    public int UpgradePurchases => _screens.Upgrades.Purchases;

    public int Finished => _won + _lost;

    public int ExitCode { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Called with the count of finished levels after each level's line (the desktop's soak report listens).</summary>
    public Action<int>? LevelFinished { get; set; }

    public void Poll(InputState state, World world)
    {
        if (IsDone)
        {
            return;
        }

        var now = world.Time.RealTimeSinceStartup;
        state.GamepadLeftStick = Vector2.Zero;
        if (_releasePending)
        {
            _releasePending = false;
            state.SetPointer(state.PointerPosition, false);
            return;
        }

        TrackLevel(world, now);
        if (IsDone)
        {
            return;
        }

        // The start scene asks for consent before anything else; a player accepts it.
        if (world.FindFirst<GDPRScreen>() is not null)
        {
            TapButton(state, world, now, AutoplayButtons.Consent);
            return;
        }

        // An advertisement covers every screen until it is closed, as a player would close it.
        if (world.FindFirst<SimulatedAdOverlay>() is not null)
        {
            TapButton(state, world, now, AutoplayButtons.Advertisement);
            return;
        }

        var gui = GUIManager.Instance;
        if (gui is null || gui.IsTransactionShown)
        {
            return;
        }

        var screen = gui.ActiveScreen?.ScreenType;
        if (_screens.Handle(state, world, now, screen))
        {
            return;
        }

        switch (screen)
        {
            case ScreenTypes.Game:
                if (_perks.ChooseTap(world, now) is { } card)
                {
                    state.SetPointer(card, true);
                    _releasePending = true;
                    break;
                }

                if (world.FindFirst<PlayerController>() is { IsActive: true } squad)
                {
                    state.GamepadLeftStick = _fights.Steer(world, squad) is { } fight ? new Vector2(fight.X, fight.Z) : _policy.Steer(world, squad);
                    state.GamepadConnected = true;
                    _run?.Trace.Update(world, world.Time.Time, squad, _policy);
                }

                break;
            case ScreenTypes.Main:
                TapButton(state, world, now, AutoplayButtons.Main);
                break;
            case ScreenTypes.Result:
                if (_run is { } run && run.MarkResultShown(now, Level.Instance?.IsWin ?? false, Level.Instance?.LevelTime))
                {
                    run.SquadAtEnd = world.FindFirst<PlayerController>()?.Characters.Count ?? 0;
                    if (!run.IsWin)
                    {
                        // Read while the level is still there; printed below the level's line.
                        run.Why = run.Trace.Explain(world, "lost", world.Time.Time);
                    }
                }

                if (WatchVideos && _run is { VideoTried: false } && TapButton(state, world, now, AutoplayButtons.ResultVideo))
                {
                    _run.VideoTried = true;
                    break;
                }

                TapButton(state, world, now, AutoplayButtons.Result);
                break;
            case ScreenTypes.RateUs:
                TapButton(state, world, now, AutoplayButtons.RateUs);
                break;
        }
    }

    private void TrackLevel(World world, double now)
    {
        var squad = world.FindFirst<PlayerController>();
        if (_run is null)
        {
            if (Level.Instance is { LoadFailed: true } failed)
            {
                _output($"stuck: level {Saves.CurrentLevel.Value} ({failed.SceneName}) cannot be played: its level file failed the check (see the log)");
                ExitCode = EXIT_LEVEL_FAILED;
                IsDone = true;
                world.RequestQuit();
                return;
            }

            if (now - _idleSince > LevelTimeLimit)
            {
                _output($"stuck: no level started within {LevelTimeLimit:0} s (screen {GUIManager.Instance?.ActiveScreen?.ScreenType.ToString() ?? "none"})");
                ExitCode = EXIT_STUCK;
                IsDone = true;
                world.RequestQuit();
                return;
            }

            if (squad is { IsActive: true })
            {
                if (Finished == 0 && LevelsController.Instance is { } levels)
                {
                    // Where the saved progress put this run (the kill test compares it with a clean run).
                    _output($"autoplay: resumes at level {Saves.CurrentLevel.Value} ({Level.Instance?.SceneName}, location {levels.CurrentLocationIndex} index {levels.CurrentLocationLevelIndex}) coins={Saves.SoftCurrency.Value.ToString("0", CultureInfo.InvariantCulture)}");
                }

                _run = new LevelRun(Saves.CurrentLevel.Value, Level.Instance?.LevelType ?? LevelType.None, now, Saves.SoftCurrency.Value, new AutoplayLevelTrace(world.Time.Time)) { Level = Level.Instance, SpentAtStart = _screens.Upgrades.TotalSpent };
            }

            return;
        }

        // A level left for another without a result (a survive level chosen from it) is not counted.
        if (_run.ResultShownAt is null && Level.Instance is { IsActive: true } current && !ReferenceEquals(current, _run.Level))
        {
            _run = new LevelRun(Saves.CurrentLevel.Value, current.LevelType, now, Saves.SoftCurrency.Value, new AutoplayLevelTrace(world.Time.Time)) { Level = current, SpentAtStart = _screens.Upgrades.TotalSpent };
            return;
        }

        // A level is over once its result was claimed and the result screen went away.
        var screen = GUIManager.Instance?.ActiveScreen?.ScreenType;
        if (_run.ResultShownAt is not null && screen != ScreenTypes.Result)
        {
            var finished = _run;
            Report(world, finished);
            _run = null;
            _idleSince = now;
            // Losses count in a row for one level; a loss that moved the campaign on starts the count again.
            _lossesInARow = finished.IsWin ? 0 : finished.Number == _lostNumber ? _lossesInARow + 1 : 1;
            _lostNumber = finished.IsWin ? 0 : finished.Number;
            if (!finished.IsWin && _lossesInARow >= GiveUpAfterLosses)
            {
                _output($"autoplay: gave up at level {finished.Number} after {_lossesInARow} losses in a row; {Finished} levels, {_won} won, {_lost} lost");
                ExitCode = EXIT_GAVE_UP;
                IsDone = true;
                world.RequestQuit();
                return;
            }

            if (Finished >= _levels || (finished.IsWin && finished.Number >= StopAfterLevel))
            {
                _output($"autoplay: {Finished} levels, {_won} won, {_lost} lost, coins={Saves.SoftCurrency.Value.ToString("0", CultureInfo.InvariantCulture)}");
                IsDone = true;
                world.RequestQuit();
            }

            return;
        }

        if (now - _run.StartedAt > LevelTimeLimit)
        {
            _output($"stuck: level {_run.Number} {_run.Type} did not finish within {LevelTimeLimit:0} s (heading for {_policy.Goal}, fight {_fights.Goal})");
            Explain(world, _run, _run.Trace.Explain(world, "stuck", world.Time.Time));
            ExitCode = EXIT_STUCK;
            IsDone = true;
            world.RequestQuit();
        }
    }

    /// <summary>Why a level was lost or did not finish: to the log, and indented below the level's line.</summary>
    private void Explain(World world, LevelRun run, IEnumerable<string> why)
    {
        var scene = LevelsController.Instance?.CurrentLevelTemplate?.SceneName ?? "?";
        foreach (var line in why)
        {
            world.Log.Info($"autoplay: level {run.Number} ({scene}) {line}");
            _output("  " + line);
        }
    }

    private void Report(World world, LevelRun run)
    {
        var won = run.IsWin;
        if (won)
        {
            _won++;
        }
        else
        {
            _lost++;
        }

        var time = run.LevelTime ?? ((run.ResultShownAt ?? run.StartedAt) - run.StartedAt);
        // Coins spent on upgrades between the levels are not part of what the level paid.
        var reward = Saves.SoftCurrency.Value - run.CoinsAtStart + (_screens.Upgrades.TotalSpent - run.SpentAtStart);
        _output(string.Create(CultureInfo.InvariantCulture, $"level {run.Number} {run.Type} {(won ? "won" : "lost")} time={time:0.0} reward={reward:0} squad={run.SquadAtEnd} scene={run.Level?.SceneName ?? "?"}"));
        if (run.Why is { } why)
        {
            Explain(world, run, why);
        }

        LevelFinished?.Invoke(Finished);
    }

    /// <summary>Presses the first usable button of the list once the tap delay is over; true on the frame it pressed.</summary>
    internal bool TapButton(InputState state, World world, double now, string[] names)
    {
        var ui = world.GetService<UiSystem>();
        if (ui is null)
        {
            return false;
        }

        foreach (var name in names)
        {
            var button = ui.FindButton(name);
            if (button is { IsActiveAndEnabled: true, IsInteractableInHierarchy: true } && button.GetComponent<UiRect>()?.ScreenRect is { Width: > 0, Height: > 0 })
            {
                return TapControl(state, now, button);
            }
        }

        return false;
    }

    /// <summary>Presses one usable button once the tap delay is over; true on the frame it pressed.</summary>
    internal bool TapControl(InputState state, double now, UiButton? button)
    {
        if (now < _nextTapAt || button is not { IsActiveAndEnabled: true, IsInteractableInHierarchy: true })
        {
            return false;
        }

        var rect = button.GetComponent<UiRect>()?.ScreenRect;
        if (rect is not { } r || r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }

        if (_nextTapAt == 0)
        {
            _nextTapAt = now + TapDelay;
            return false;
        }

        state.SetPointer(r.Center, true);
        _releasePending = true;
        _nextTapAt = 0;
        return true;
    }

    private sealed class LevelRun
    {
        public LevelRun(int number, LevelType type, double startedAt, double coinsAtStart, AutoplayLevelTrace trace)
        {
            Trace = trace;
            Number = number;
            Type = type;
            StartedAt = startedAt;
            CoinsAtStart = coinsAtStart;
        }

        public int Number { get; }

        public AutoplayLevelTrace Trace { get; }

        public LevelType Type { get; }

        public double StartedAt { get; }

        public double CoinsAtStart { get; }

        /// <summary>Coins the upgrades policy had spent when the level was taken.</summary>
        public double SpentAtStart { get; init; }

        /// <summary>The level object played.</summary>
        public Level? Level { get; init; }

        public double? ResultShownAt { get; private set; }

        /// <summary>The rewarded-video claim was pressed for this result.</summary>
        public bool VideoTried { get; set; }

        /// <summary>Soldiers standing when the result showed.</summary>
        public int SquadAtEnd { get; set; }

        public bool IsWin { get; private set; }

        /// <summary>The level's own measured time, when it reported one.</summary>
        public double? LevelTime { get; private set; }

        /// <summary>Why the level was lost, read when its result was shown.</summary>
        public List<string>? Why { get; set; }

        /// <summary>True the first time, when the result is taken.</summary>
        public bool MarkResultShown(double now, bool isWin, float? levelTime)
        {
            if (ResultShownAt is not null)
            {
                return false;
            }

            ResultShownAt = now;
            IsWin = isWin;
            LevelTime = levelTime;
            return true;
        }
    }
}
