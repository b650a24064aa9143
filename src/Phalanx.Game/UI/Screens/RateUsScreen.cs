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

    /// <summary>Opens an address in the browser or store application; none on a host without one.</summary>
    public Action<string>? UrlOpener { get; set; }

    public string TargetUrl => _targetUrl;

    public void RateButtonHandler()
    {
        UrlOpener?.Invoke(_targetUrl);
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
