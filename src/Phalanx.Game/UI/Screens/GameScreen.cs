using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The screen of a level in play: hands the joystick's direction to its listeners every frame and
/// carries the home button (campaign) or the pause button (survive).
/// </summary>
public sealed class GameScreen : GUIScreen, IScreenRequester
{
    [Tunable]
    private UiJoystick? _floatingJoystick = null;

    [Tunable]
    private UiButton? _homeButton = null;

    [Tunable]
    private UiButton? _pauseButton = null;

    [Tunable]
    private UiButton? _confirmWeaponBtn = null;

    private bool _isTouchAvailable = true;

    // Focus went while input was off (a boss entrance): the pause waits for input to come back, since a
    // pause screen that cannot be pressed while the clock stands still would never let the level go on.
    private bool _pauseWhenInputReturns;

    /// <summary>The joystick direction (x right, y up the screen, length at most 1), every frame while touch input is available.</summary>
    public static event Action<Vector2>? OnDirectionChanged;

    public UiJoystick? FloatingJoystick => _floatingJoystick;

    public bool IsTouchAvailable => _isTouchAvailable;

    /// <summary>The pause button and Escape open the pause screen.</summary>
    public void GetRequestedScreens(ICollection<ScreenTypes> screens) => screens.Add(ScreenTypes.Pause);

    public void HomeButtonHandler()
    {
        // A load in progress would refuse the unload behind home and leave the overlay up for good.
        if (SceneManagerController.Instance is { IsBusy: true })
        {
            return;
        }

        GameEvents.RaiseGameRestarted();
        GameEvents.RaiseHomeButtonClicked();
    }

    public void PauseSurvive()
    {
        World.Time.TimeScale = 0f;
        GUIManager.Instance?.ShowScreen(ScreenTypes.Pause);
    }

    public void ConfirmWeaponHandler()
    {
    }

    static GameScreen() => StaticResets.Register(ResetEvents);

    /// <summary>Escape in play pauses (any level kind), when a pause screen is registered.</summary>
    public override bool HandleEscape()
    {
        if (GUIManager.Instance is not { } gui || !gui.IsRegistered(ScreenTypes.Pause))
        {
            return false;
        }

        PauseSurvive();
        return true;
    }

    internal static void ResetEvents() => OnDirectionChanged = null;

    // A level in play stops as the pause button stops it when the window loses focus or is minimised;
    // getting focus back leaves the pause screen up for the player to continue.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            PauseForLostFocus();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            PauseForLostFocus();
        }
    }

    private void PauseForLostFocus()
    {
        if (GUIManager.Instance is not { } gui || gui.ActiveScreen != this || !gui.IsRegistered(ScreenTypes.Pause))
        {
            return;
        }

        if (gui.AcceptsScreenCommands)
        {
            PauseSurvive();
        }
        else
        {
            _pauseWhenInputReturns = true;
        }
    }

    protected override void OnBecameActive()
    {
        _floatingJoystick?.Reset();
        ScreenButtons.Bind(_homeButton, HomeButtonHandler, true);
        ScreenButtons.Bind(_pauseButton, PauseSurvive, true);
        ScreenButtons.Bind(_confirmWeaponBtn, ConfirmWeaponHandler, true);
        var isSurvive = World.FindService<ICurrentLevel>()?.LevelType == LevelType.Survive;
        _pauseButton?.SceneObject.SetActive(isSurvive);
        _homeButton?.SceneObject.SetActive(!isSurvive);

        // Input may have been switched off while another screen was up; start from the switch's real state.
        _isTouchAvailable = GUIManager.Instance?.IsInputAvailable ?? true;
        GUIManager.OnInputAvailabilityChanged += InputAvailabilityChanged;
    }

    protected override void OnUpdate()
    {
        if (_isTouchAvailable && OnDirectionChanged is { } handlers)
        {
            handlers(_floatingJoystick?.Direction ?? Vector2.Zero);
        }
    }

    protected override void OnBecameInactive()
    {
        _floatingJoystick?.Release();
        ScreenButtons.Bind(_homeButton, HomeButtonHandler, false);
        ScreenButtons.Bind(_pauseButton, PauseSurvive, false);
        ScreenButtons.Bind(_confirmWeaponBtn, ConfirmWeaponHandler, false);
        GUIManager.OnInputAvailabilityChanged -= InputAvailabilityChanged;
        _pauseWhenInputReturns = false;
    }


    private void InputAvailabilityChanged(bool isAvailable)
    {
        _isTouchAvailable = isAvailable;
        if (isAvailable && _pauseWhenInputReturns)
        {
            _pauseWhenInputReturns = false;
            if (!World.HasFocus || World.IsPaused)
            {
                PauseForLostFocus();
            }

            return;
        }

        if (!isAvailable)
        {
            OnDirectionChanged?.Invoke(Vector2.Zero);
            _floatingJoystick?.Release();
            _floatingJoystick?.Reset();
        }
    }
}
