using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;

namespace Phalanx.Game.UI.Widgets;

/// <summary>
/// A short message over every screen that goes away by itself: that progress cannot be saved (shown once
/// per run, on the first failed write of the data folder) and that a level could not be loaded.
/// </summary>
public sealed class NoticePopup : SingletonComponent<NoticePopup>
{
    [Tunable]
    private SceneObject? _panel = null;

    [Tunable]
    private UiLabel? _label = null;

    [Tunable]
    private float _duration = 4f;

    [Tunable]
    private string _saveFailedText = "Progress cannot be saved";

    [Tunable]
    private string _levelFailedText = "This level cannot be loaded";

    private double _hideAt = double.NegativeInfinity;
    private bool _saveFailureShown;

    /// <summary>The text on show, or null while hidden.</summary>
    public string? ShownText => _panel.Exists() && _panel!.ActiveSelf ? _label?.Text : null;

    /// <summary>Whether the save-failure notice was shown in this run (it shows once).</summary>
    public bool SaveFailureShown => _saveFailureShown;

    public void Show(string text)
    {
        if (_label is not null)
        {
            _label.Text = text;
        }

        _panel?.SetActive(true);
        _hideAt = World.Time.RealTimeSinceStartup + _duration;
    }

    public void ShowLevelFailed() => Show(_levelFailedText);

    protected override void OnCreated()
    {
        base.OnCreated();
        _panel?.SetActive(false);
    }

    protected override void OnBecameActive()
    {
        World.Storage.WriteFailed += OnWriteFailed;

        // A save that failed during start-up, before the interface existed, is told now.
        if (World.Storage.FailureCount > 0 && !_saveFailureShown)
        {
            _saveFailureShown = true;
            Show(_saveFailedText);
        }
    }

    protected override void OnBecameInactive() => World.Storage.WriteFailed -= OnWriteFailed;

    protected override void OnUpdate()
    {
        if (_panel is { ActiveSelf: true } && World.Time.RealTimeSinceStartup >= _hideAt)
        {
            _panel.SetActive(false);
        }
    }

    private void OnWriteFailed(string path, Exception cause)
    {
        if (_saveFailureShown)
        {
            return;
        }

        _saveFailureShown = true;
        Show(_saveFailedText);
    }
}
