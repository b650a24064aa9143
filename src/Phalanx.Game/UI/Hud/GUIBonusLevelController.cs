/*
 * Ties the panel to the level's IBonusLevelProgress service for as long as the component is
 * active. Activation looks the service up, subscribes to its money and timer events and paints
 * both values once, so the panel is right before the first event arrives. Without a service the
 * layouter is hidden and nothing is subscribed. Deactivation unsubscribes and drops the reference.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.UI.Hud;

/// <summary>The bonus level's panel: the coins knocked out so far (with a bounce, at most every cooldown) and the timer.</summary>
public sealed class GUIBonusLevelController : Component
{
    public const string MONEY_FORMAT = "+{0}";

    [Tunable]
    private SceneObject? _bonusLevelLayouter = null;

    [Tunable]
    private GUIRectProgressBar? _progressBar = null;

    [Tunable]
    private UiLabel? _moneyLabel = null;

    [Tunable]
    private UiLabel? _timerLabel = null;

    [Tunable]
    private UiRect? _bounceTarget = null;

    [Tunable]
    private float _bounceScale = 1.25f;

    [Tunable]
    private float _bounceCooldown = 0.2f;

    private IBonusLevelProgress? _levelBonus;
    private double _lastBounceTime;
    /// <summary>
    /// The minimum value means no second has been shown yet, so the first timer value is written
    /// even when it is 0.
    /// </summary>
    private int _shownSeconds = int.MinValue;

    public int BounceCount { get; private set; }

    public IBonusLevelProgress? LevelBonus => _levelBonus;

    protected override void OnBecameActive()
    {
        _levelBonus = World.FindService<IBonusLevelProgress>();
        if (_levelBonus.ExistsObject() is false)
        {
            _levelBonus = null;
        }

        if (_bonusLevelLayouter.Exists())
        {
            _bonusLevelLayouter!.SetActive(_levelBonus is not null);
        }

        if (_levelBonus is null)
        {
            return;
        }

        _shownSeconds = int.MinValue;
        _levelBonus.OnMoneyChanged += OnMoneyChanged;
        _levelBonus.OnTimerChanged += UpdateTimer;
        ShowMoney();
        UpdateTimer(_levelBonus.CurrentTimer, _levelBonus.Timer);
    }

    protected override void OnBecameInactive()
    {
        if (_levelBonus is not null)
        {
            _levelBonus.OnMoneyChanged -= OnMoneyChanged;
            _levelBonus.OnTimerChanged -= UpdateTimer;
            _levelBonus = null;
        }
    }

    private void UpdateTimer(float current, float total)
    {
        // The timer ticks every frame; the text changes once a second, so only then is a new one made.
        var seconds = (int)current;
        // The cast cuts the fraction: 12.9 and 12.1 both read 12, so the label is left alone
        // between them.
        if (_timerLabel.Exists() && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _timerLabel!.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }

        // Unlike the text, the bar moves on every tick; a total of 0 gives an empty bar instead of
        // a division by zero.
        _progressBar?.FillAmount(total > 0f ? current / total : 0f);
    }

    private void OnMoneyChanged(double money)
    {
        ShowMoney();
        var now = World.Time.RealTimeSinceStartup;
        // Gains within the cooldown still update the text but start no bounce: with 0.2, gains at
        // 5.0, 5.1 and 5.3 seconds bounce at 5.0 and 5.3.
        if (now - _lastBounceTime > _bounceCooldown)
        {
            _lastBounceTime = now;
            Bounce();
        }
    }

    private void ShowMoney()
    {
        if (_moneyLabel.Exists() && _levelBonus is not null)
        {
            _moneyLabel!.Text = SafeFormat.Format(World, MONEY_FORMAT, _levelBonus.CurrentMoney.ToString("G15", CultureInfo.InvariantCulture));
        }
    }

    private void Bounce()
    {
        BounceCount++;
        if (!_bounceTarget.Exists())
        {
            return;
        }

        var tweens = UiSystem.Install(World).Tweens;
        // A running bounce is stopped and the scale put back to 1; otherwise the new one would
        // start from, and return to, an enlarged size.
        tweens.Kill(_bounceTarget!, false);
        _bounceTarget!.Scale = Vector2.One;
        // Two yoyo loops of half the cooldown go up and back, 0.1 + 0.1 seconds for a cooldown of
        // 0.2.
        tweens.Scale(_bounceTarget, new Vector2(_bounceScale), _bounceCooldown * 0.5f).SetEase(Ease.OutQuad).SetLoops(2, TweenLoopMode.Yoyo).SetUnscaled();
    }
}
