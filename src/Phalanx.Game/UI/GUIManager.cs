using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Input;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;

namespace Phalanx.Game.UI;

/// <summary>
/// The screen manager: the registry of screens, one visible at a time, a one-step back, the transaction
/// overlay shown while scenes change, and the switch for all interface input.
/// </summary>
public sealed class GUIManager : SingletonComponent<GUIManager>, ITransactionOverlay
{
    [Tunable]
    private List<GUIScreen> _screens = new();

    [Tunable]
    private UiImage? _transactionImage = null;

    [Tunable]
    private UiCanvas? _rootCanvas = null;

    [Tunable]
    private CameraComponent? _guiCamera = null;

    [Tunable]
    private TutorialsFadeController? _fadeController = null;

    private GUIScreen? _activeScreen;
    private GUIScreen? _lastScreen;
    private bool _isInputAvailable = true;

    /// <summary>A different screen became the active one.</summary>
    public static event Action<ScreenTypes>? OnCurrentChanged;

    /// <summary>Every <see cref="SetInputAvailability"/> call, with the value passed.</summary>
    public static event Action<bool>? OnInputAvailabilityChanged;

    public UiCanvas? RootCanvas => _rootCanvas;

    public CameraComponent? GuiCamera => _guiCamera;

    /// <summary>The tutorial highlighter: dims the interface except one control.</summary>
    public TutorialsFadeController? FadeController => _fadeController;

    public GUIScreen? ActiveScreen => _activeScreen;

    public GUIScreen? LastScreen => _lastScreen;

    public IReadOnlyList<GUIScreen> Screens => _screens;

    public UiImage? TransactionImage => _transactionImage;

    /// <summary>The value of the last <see cref="SetInputAvailability"/> call (true before any).</summary>
    public bool IsInputAvailable => _isInputAvailable;

    public bool IsTransactionShown => _transactionImage.Exists() && _transactionImage.SceneObject.ActiveSelf;

    /// <summary>Sets the registry and parts from code (tests, tools); content sets them as fields.</summary>
    public void Configure(IEnumerable<GUIScreen> screens, UiImage? transactionImage, UiCanvas? rootCanvas, CameraComponent? guiCamera = null, TutorialsFadeController? fadeController = null)
    {
        _guiCamera = guiCamera;
        _fadeController = fadeController;
        _screens = new List<GUIScreen>(screens);
        _transactionImage = transactionImage;
        _rootCanvas = rootCanvas;
        HideAllScreens();
    }

    /// <summary>Whether a screen of that type is registered (callers hide the ways to screens that are not).</summary>
    public bool IsRegistered(ScreenTypes screenType) => FindScreen(screenType) is not null;

    /// <summary>
    /// Makes the screen of that type the active one and returns the active screen afterwards. A type with
    /// no registered screen is logged and changes nothing, so the player is never left without a screen.
    /// </summary>
    public GUIScreen? ShowScreen(ScreenTypes screenType, IData? data = null)
    {
        if (_activeScreen is not null && _activeScreen.ScreenType == screenType)
        {
            return _activeScreen;
        }

        var screen = FindScreen(screenType);
        if (screen is null)
        {
            World.Log.Error($"GUIManager: no screen of type {screenType} is registered; {_activeScreen?.ScreenType.ToString() ?? "no screen"} stays up.");
            return _activeScreen;
        }

        if (_activeScreen is not null)
        {
            // The old screen's tear-down runs before the new screen's set-up.
            _lastScreen = _activeScreen;
            _activeScreen.SceneObject.SetActive(false);
            _activeScreen = null;
        }

        screen.SceneObject.SetActive(true);
        screen.Show(data);
        _activeScreen = screen;
        OnCurrentChanged?.Invoke(screen.ScreenType);
        return screen;
    }

    public void Hide()
    {
        if (_activeScreen is null)
        {
            return;
        }

        _lastScreen = _activeScreen;
        _activeScreen.SceneObject.SetActive(false);
        _activeScreen = null;
    }

    /// <summary>Returns to the screen shown before the last switch or hide; two backs swap between the same two screens.</summary>
    public void Back()
    {
        if (_lastScreen is not null)
        {
            ShowScreen(_lastScreen.ScreenType);
            return;
        }

        if (_activeScreen is not null)
        {
            _activeScreen.SceneObject.SetActive(false);
            _activeScreen = null;
        }
    }

    /// <summary>Shows or hides the full-screen cover; nothing else.</summary>
    public void SetTransaction(bool active)
    {
        if (_transactionImage.Exists())
        {
            _transactionImage.SceneObject.SetActive(active);
        }
    }

    /// <summary>Switches all interface input on or off; the last call wins.</summary>
    public void SetInputAvailability(bool isEnable)
    {
        _isInputAvailable = isEnable;
        UiSystem.Install(World).InputEnabled = isEnable;
        OnInputAvailabilityChanged?.Invoke(isEnable);
    }

    static GUIManager() => StaticResets.Register(ResetEvents);

    internal static void ResetEvents()
    {
        OnCurrentChanged = null;
        OnInputAvailabilityChanged = null;
    }

    protected override void OnBecameActive() => HideAllScreens();

    // Escape (or the pad's back button) acts for the screen on top: back, pause or continue. Nothing while
    // input is off or a scene change is under the overlay.
    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(GamepadButton.Back))
        {
            return;
        }

        if (AcceptsScreenCommands && _activeScreen.Exists())
        {
            _activeScreen.HandleEscape();
        }
    }

    /// <summary>
    /// True while the screen on top may act on a command that did not come through one of its buttons
    /// (Escape, losing the window's focus): input is on, no scene change is under the overlay and no
    /// highlight is up.
    /// </summary>
    public bool AcceptsScreenCommands =>
        _isInputAvailable && !IsTransactionShown && _fadeController is not { IsHighlighting: true };

    private GUIScreen? FindScreen(ScreenTypes screenType)
    {
        foreach (var screen in _screens)
        {
            if (screen.Exists() && screen.ScreenType == screenType)
            {
                return screen;
            }
        }

        return null;
    }

    private void HideAllScreens()
    {
        foreach (var screen in _screens)
        {
            if (screen.Exists())
            {
                screen.SceneObject.SetActive(false);
            }
        }

        _activeScreen = null;
        _lastScreen = null;
    }
}
