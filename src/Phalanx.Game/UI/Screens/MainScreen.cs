/*
 * Shows the waiting level's number and scene name, and picks the locked or unlocked survive button
 * by comparing the saved level with a threshold. Activation restores the clock, hooks the tap
 * button and refreshes the labels from the save. When the threshold is reached but the saved
 * unlock flag is still unset, it also starts a routine that plays the unlock with interface input
 * off. Deactivation unhooks the button and, if that routine was cut short, turns input back on.
 */
using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// Shown between levels, over the level that waits to start: the level number, the survive button
/// (locked until a given level, with a one-time unlock) and the tap that starts the level.
/// </summary>
public sealed class MainScreen : GUIScreen
{
    public const string LEVEL_FORMAT = "关卡 {0}";
    public const string UNLOCK_LEVEL_FORMAT = "关卡 - {0}";
    public const float UNLOCK_DURATION = 3f;

    [Tunable]
    private UiButton? _tapToStartButton = null;

    [Tunable]
    private UiLabel? _levelLabel = null;

    [Tunable]
    private UiLabel? _sceneNameLabel = null;

    [Tunable]
    private Engine.SceneObject? _lockedRaidButton = null;

    [Tunable]
    private Engine.SceneObject? _unlockedRateButton = null;

    [Tunable]
    private UnlockAnimator? _raidButtonAnimator = null;

    [Tunable]
    private UiLabel? _unlockLevelLabel = null;

    [Tunable]
    private int _levelNumForRaid = 3;

    /// <summary>
    /// Set by the first tap and cleared only on activation, so one showing of the screen starts one
    /// level.
    /// </summary>
    private bool _isBusy;
    private bool _isUnlocking;

    /// <summary>The player tapped to start the level.</summary>
    public static event Action? OnTapToStartClicked;

    public int LevelNumForRaid
    {
        get => _levelNumForRaid;
        set => _levelNumForRaid = value;
    }

    /// <summary>The one-time survive unlock is running (interface input is off meanwhile).</summary>
    public bool IsUnlocking => _isUnlocking;

    public void TapToStartHandler()
    {
        if (_isBusy)
        {
            return;
        }

        OnTapToStartClicked?.Invoke();
        _isBusy = true;
    }

    static MainScreen() => StaticResets.Register(ResetEvents);

    internal static void ResetEvents() => OnTapToStartClicked = null;

    protected override void OnBecameActive()
    {
        // A pause leaves the time scale at 0, so the clock is set running again here.
        World.Time.TimeScale = 1f;
        _isBusy = false;
        if (_tapToStartButton.Exists())
        {
            _tapToStartButton.Clicked += TapToStartHandler;
        }

        if (_unlockLevelLabel.Exists())
        {
            _unlockLevelLabel.SetText(UNLOCK_LEVEL_FORMAT, _levelNumForRaid);
        }

        var currentLevel = Saves.CurrentLevel.Value;
        if (_levelLabel.Exists())
        {
            _levelLabel.SetText(LEVEL_FORMAT, currentLevel);
        }

        if (_sceneNameLabel.Exists())
        {
            _sceneNameLabel.Text = World.FindService<ICurrentLevel>()?.SceneName ?? string.Empty;
        }

        // The threshold level itself counts as unlocked: with the default 3, level 2 is locked and
        // level 3 is open.
        var locked = currentLevel < _levelNumForRaid;
        if (_lockedRaidButton.Exists())
        {
            _lockedRaidButton.SetActive(locked);
        }

        if (_unlockedRateButton.Exists())
        {
            _unlockedRateButton.SetActive(!locked);
        }

        var unlockedBefore = Saves.IsRaidButtonUnlocked.Value > 0;
        if (_raidButtonAnimator.Exists())
        {
            // A player who already saw the unlock gets the animator's unlocked state at once,
            // without the routine.
            _raidButtonAnimator.SetBool(UnlockAnimator.UNLOCK, unlockedBefore);
        }
        if (!locked && !unlockedBefore)
        {
            // Set before the routine starts, so that OnBecameInactive knows it has input to give
            // back.
            _isUnlocking = true;
            StartRoutine(UnlockRoutine());
        }
    }

    protected override void OnBecameInactive()
    {
        if (_tapToStartButton.Exists())
        {
            _tapToStartButton.Clicked -= TapToStartHandler;
        }

        // The routine dies with the screen; input must not stay off because of it.
        if (_isUnlocking)
        {
            _isUnlocking = false;
            GUIManager.Instance?.SetInputAvailability(true);
        }
    }

    private IEnumerator UnlockRoutine()
    {
        if (_raidButtonAnimator.Exists())
        {
            _raidButtonAnimator.SetBool(UnlockAnimator.UNLOCK, true);
        }

        GUIManager.Instance?.SetInputAvailability(false);
        yield return Wait.Seconds(UNLOCK_DURATION);
        // Saved only after the full wait: leaving the screen earlier keeps the flag at 0, and the
        // unlock plays again next time.
        Saves.IsRaidButtonUnlocked.Value = 1;
        _isUnlocking = false;
        GUIManager.Instance?.SetInputAvailability(true);
    }
}
