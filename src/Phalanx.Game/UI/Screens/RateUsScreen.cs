using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// Asks for a store rating before a level's result. Rating stores the flag so the question is not asked
/// again; closing only returns (the question comes back at the next qualifying level).
/// </summary>
public sealed class RateUsScreen : GUIScreen
{
    [Tunable]
    private string _androidUrl = string.Empty;

    [Tunable]
    private UiButton? _closeBtn = null;

    [Tunable]
    private UiButton? _rateUsBtn = null;

    private string _targetUrl = string.Empty;

    /// <summary>The screen was closed (by either button).</summary>
    public static event Action? OnClosed;

    /// <summary>Opens an address in place of the host's <see cref="IUrlOpener"/> (tests, tools).</summary>
    public Action<string>? UrlOpener { get; set; }

    public string TargetUrl => _targetUrl;

    /// <summary>The store page address (content sets it; tests and tools may change it).</summary>
    public string AndroidUrl
    {
        get => _androidUrl;
        set => _androidUrl = value;
    }

    public void RateButtonHandler()
    {
        // Only a web address reaches the platform; anything else is refused and logged.
        WebAddress.Open(World, _targetUrl, UrlOpener);
        Saves.IsRateUsShown.Value = 1;
        CloseButtonHandler();
    }

    public void CloseButtonHandler()
    {
        GUIManager.Instance?.Back();
        OnClosed?.Invoke();
    }

    static RateUsScreen() => StaticResets.Register(ResetEvents);

    internal static void ResetEvents() => OnClosed = null;

    public override bool HandleEscape()
    {
        CloseButtonHandler();
        return true;
    }

    protected override void OnBecameActive()
    {
        _targetUrl = _androidUrl;
        if (_closeBtn.Exists())
        {
            _closeBtn.Clicked += CloseButtonHandler;
        }

        if (_rateUsBtn.Exists())
        {
            _rateUsBtn.Clicked += RateButtonHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_closeBtn.Exists())
        {
            _closeBtn.Clicked -= CloseButtonHandler;
        }

        if (_rateUsBtn.Exists())
        {
            _rateUsBtn.Clicked -= RateButtonHandler;
        }
    }
}
