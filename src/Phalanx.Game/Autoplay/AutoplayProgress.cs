namespace Phalanx.Game.Autoplay;

/// <summary>
/// Watches whether the squad gets anywhere with the enemy or pick-up it is heading for. Progress is getting
/// <see cref="ProgressDistance"/> nearer along the way or hurting the target. A goal with no progress for
/// <see cref="StallSeconds"/> of game time is walked right up to (into a sleeping group's wake-up range, out of
/// a spot where the soldiers do not reach); if that gets nowhere either, the goal is left alone for
/// <see cref="SkipSeconds"/> and another one is taken, as a player would try something else.
/// </summary>
public sealed class AutoplayProgress
{
    // Goals given up on, until when; keyed by the object itself, as two enemies may stand on one spot.
    private readonly Dictionary<object, double> _skipped = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _expired = new();
    private object? _goal;
    private float _best;
    private float _hp;
    private double _since;

    /// <summary>Seconds of game time without progress before the squad changes its approach.</summary>
    public double StallSeconds { get; set; } = 8;

    /// <summary>How much nearer (metres along the way) counts as progress.</summary>
    public float ProgressDistance { get; set; } = 1f;

    /// <summary>Seconds a goal given up on is left alone before it may be tried again.</summary>
    public double SkipSeconds { get; set; } = 30;

    /// <summary>The current goal made no progress for a while: walk right up to it instead of holding off.</summary>
    public bool IsClosingIn { get; private set; }

    /// <summary>Notes how far the goal is and how hurt it is; false once the goal has been given up on.</summary>
    public bool Check(object goal, float distance, float hp, double now)
    {
        if (!ReferenceEquals(goal, _goal))
        {
            _goal = goal;
            IsClosingIn = false;
            Progressed(distance, hp, now);
            return true;
        }

        if (distance < _best - ProgressDistance || hp < _hp - 0.01f)
        {
            Progressed(distance, hp, now);
            return true;
        }

        if (now - _since < StallSeconds)
        {
            return true;
        }

        if (!IsClosingIn)
        {
            IsClosingIn = true;
            Progressed(distance, hp, now);
            return true;
        }

        _skipped[goal] = now + SkipSeconds;
        Forget();
        return false;
    }

    /// <summary>The squad turned to something that is not watched (running from enemies, the way out).</summary>
    public void Forget()
    {
        _goal = null;
        IsClosingIn = false;
    }

    public bool IsSkipped(object goal, double now) => _skipped.TryGetValue(goal, out var until) && now < until;

    /// <summary>Drops the goals whose time out is over, so nothing of an earlier level is kept.</summary>
    public void Expire(double now)
    {
        foreach (var (goal, until) in _skipped)
        {
            if (now >= until)
            {
                _expired.Add(goal);
            }
        }

        foreach (var goal in _expired)
        {
            _skipped.Remove(goal);
        }

        _expired.Clear();
    }

    private void Progressed(float distance, float hp, double now)
    {
        _best = distance;
        _hp = hp;
        _since = now;
    }
}
