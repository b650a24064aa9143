namespace Phalanx.Engine.Ui;

/// <summary>
/// A value animated over time by the world's <see cref="TweenRunner"/>. Settings are fluent and may be changed
/// until the tween starts (after its delay). The start value is read when it starts, so chained tweens follow on.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _delayLeft;
    private float _elapsed;
    private int _loopsDone;
    private bool _started;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>What the tween animates, for <see cref="TweenRunner.Kill(object, bool)"/>; a destroyed component target ends it silently.</summary>
    public object? Target { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>True: real frame time, running also while the time scale is 0 (pause menus, perk offers).</summary>
    public bool IgnoresTimeScale { get; private set; }

    /// <summary>1 plays once; -1 loops until killed.</summary>
    public int Loops { get; private set; } = 1;

    public TweenLoopMode LoopMode { get; private set; }

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end value (and its completion action ran), as opposed to being killed.</summary>
    public bool IsComplete { get; private set; }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        _delayLeft = Delay;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetUnscaled(bool ignoreTimeScale = true)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween SetLoops(int loops, TweenLoopMode mode = TweenLoopMode.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopMode = mode;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and runs the completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            if (!_started)
            {
                _started = true;
                Begin();
            }

            Finish(Loops < 0 ? 1 : Loops);
            return;
        }

        IsActive = false;
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Advances by one frame; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return false;
        }

        if (Target is Component { IsDestroyed: true } || Target is SceneObject { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return true;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        if (!_started)
        {
            _started = true;
            Begin();
        }

        _elapsed += dt;
        if (Duration <= 0f)
        {
            Finish(Loops < 0 ? 1 : Loops);
            return false;
        }

        if (_elapsed >= Duration)
        {
            var passed = (int)(_elapsed / Duration);
            _loopsDone += passed;
            _elapsed -= passed * Duration;
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                Finish(Loops);
                return false;
            }
        }

        var t = _elapsed / Duration;
        if (LoopMode == TweenLoopMode.Yoyo && (_loopsDone & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(Easing.Evaluate(Ease, t));
        return true;
    }

    private void Finish(int loopsDone)
    {
        // A yoyo that ran an even number of loops ends where it began.
        Apply(LoopMode == TweenLoopMode.Yoyo && (loopsDone & 1) == 0 ? 0f : 1f);
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
