/*
 * Draws the state that SimulatedAdService pushes to it and keeps no time of its own. The service
 * calls Open, refreshes at once and then on every update, and ends with Close. The kind stored by
 * Open decides which texts and buttons Refresh picks. Button presses only travel back as
 * CloseClicked; the service decides whether the advertisement may close and then calls Close here.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.Services.Advertising.Local;

/// <summary>
/// The full-screen overlay of the local ad service. It says plainly that the advertisement is simulated,
/// shows the countdown, and offers close once the countdown is over. A rewarded video can also be
/// skipped before that, on a button of its own, and then pays nothing. It sits on its own canvas above
/// every screen.
/// </summary>
public sealed class SimulatedAdOverlay : Component, ISimulatedAdView
{
    public const string INTERSTITIAL_TITLE = "Interstitial";
    public const string REWARDED_TITLE = "Rewarded video";
    public const string CLOSE_IN_FORMAT = "Close in {0}";
    public const string REWARD_IN_FORMAT = "Reward in {0}";
    public const string REWARD_EARNED = "Reward earned";
    public const string CLOSE = "Close";

    [Tunable]
    private UiLabel? _kindLabel = null;

    [Tunable]
    private UiLabel? _networkLabel = null;

    [Tunable]
    private UiLabel? _countdownLabel = null;

    [Tunable]
    private UiButton? _closeButton = null;

    [Tunable]
    private UiButton? _skipButton = null;

    private SimulatedAdKind _kind;
    private int _shownSeconds = -1;
    private bool _shownClosable;
    private bool _shownGranted;

    public event Action? CloseClicked;

    public SimulatedAdKind Kind => _kind;

    public string CountdownText => _countdownLabel?.Text ?? string.Empty;

    public void Open(SimulatedAdKind kind, string networkName)
    {
        _kind = kind;
        // The service never passes a negative remaining time, so -1 matches no real count and the
        // first Refresh after Open redraws even if its values equal the last advertisement's.
        _shownSeconds = -1;
        if (_kindLabel.Exists())
        {
            _kindLabel.Text = kind == SimulatedAdKind.Rewarded ? REWARDED_TITLE : INTERSTITIAL_TITLE;
        }

        if (_networkLabel.Exists())
        {
            _networkLabel.SetText("network: {0} - no real advertisement is shown", networkName);
        }

        SceneObject.SetActive(true);
    }

    public void Refresh(float remaining, bool closable, bool rewardGranted)
    {
        // Whole seconds, rounded up, so the label reads 5, 4, ... 1 and changes once a second.
        var seconds = (int)MathF.Ceiling(remaining);
        // The flags are compared as well because they can change while the count stands still:
        // with a rewarded duration of 0, Open refreshes with 0 and no grant, and the next update
        // sends 0 with the grant.
        if (seconds == _shownSeconds && closable == _shownClosable && rewardGranted == _shownGranted)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownClosable = closable;
        _shownGranted = rewardGranted;
        var count = seconds.ToString(CultureInfo.InvariantCulture);
        // With 4.2 seconds left a rewarded video reads "Reward in 5"; an interstitial with 2.3
        // left reads "Close in 3" and goes blank once closable.
        var countdown = _kind == SimulatedAdKind.Rewarded
            ? (rewardGranted ? REWARD_EARNED : string.Format(CultureInfo.InvariantCulture, REWARD_IN_FORMAT, count))
            : (closable ? string.Empty : string.Format(CultureInfo.InvariantCulture, CLOSE_IN_FORMAT, count));
        if (_countdownLabel.Exists())
        {
            _countdownLabel.Text = countdown;
        }

        // At most one button shows. A rewarded video is closable throughout, so skip shows until
        // the grant and close replaces it; an interstitial shows neither until its countdown ends.
        var skippable = _kind == SimulatedAdKind.Rewarded && !rewardGranted;
        if (_closeButton.Exists())
        {
            _closeButton.SceneObject.SetActive(closable && !skippable);
        }

        if (_skipButton.Exists())
        {
            _skipButton.SceneObject.SetActive(closable && skippable);
        }
    }

    /// <summary>
    /// Runs before the service raises its closed event, so listeners find Kind back at None.
    /// </summary>
    public void Close()
    {
        _kind = SimulatedAdKind.None;
        SceneObject.SetActive(false);
    }

    protected override void OnBecameActive()
    {
        if (_closeButton.Exists())
        {
            _closeButton.Clicked += HandleClose;
        }

        if (_skipButton.Exists())
        {
            _skipButton.Clicked += HandleClose;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_closeButton.Exists())
        {
            _closeButton.Clicked -= HandleClose;
        }

        if (_skipButton.Exists())
        {
            _skipButton.Clicked -= HandleClose;
        }
    }

    /// <summary>
    /// Skip and close send the same signal; what differs is whether the service granted the reward
    /// beforehand.
    /// </summary>
    private void HandleClose() => CloseClicked?.Invoke();
}
