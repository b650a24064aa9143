/*
 * Keeps the world's tweens in one list and advances them once per simulation step. The factory
 * methods wrap a getter or fixed start, a setter and a blend in a ValueTween and append it through
 * Add; Step advances each one, then drops those no longer active. Killing only clears a tween's
 * active flag, and entries leave the list only at the end of Step, so indexes stay valid when
 * callbacks kill or start tweens mid-loop.
 */
using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Runs the world's tweens in the simulation phase, on the game clock (or real frame time for unscaled tweens).
/// Starting a tween allocates it once; running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenRunner : IWorldSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly World _world;

    private TweenRunner(World world) => _world = world;

    /// <summary>
    /// Counts by flag because killed tweens stay in the list until the next Step removes them.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>
    /// Registers the runner as both service and system; a second call finds the service and returns
    /// it, so one world does not get two runners.
    /// </summary>
    public static TweenRunner Install(World world)
    {
        var existing = world.GetService<TweenRunner>();
        if (existing is not null)
        {
            return existing;
        }

        var runner = new TweenRunner(world);
        world.SetService(runner);
        world.AddSystem(runner, WorldPhase.Simulation);
        return runner;
    }

    /// <summary>Animates from the getter's value at start (after the delay) to <paramref name="to"/>.</summary>
    public Tween Float(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Add(new ValueTween<float>(target, getter, 0f, to, duration, setter, TweenInterpolation.Float));

    public Tween Float(object? target, float from, float to, float duration, Action<float> setter) =>
        Add(new ValueTween<float>(target, null, from, to, duration, setter, TweenInterpolation.Float));

    public Tween Vector(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Add(new ValueTween<Vector2>(target, getter, default, to, duration, setter, TweenInterpolation.Vector));

    public Tween Vector(object? target, Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Add(new ValueTween<Vector2>(target, null, from, to, duration, setter, TweenInterpolation.Vector));

    public Tween Colour(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Add(new ValueTween<Color>(target, getter, default, to, duration, setter, TweenInterpolation.Colour));

    public Tween Colour(UiGraphic graphic, Color to, float duration) =>
        Colour(graphic, () => graphic.Color, c => graphic.Color = c, to, duration);

    /// <summary>
    /// Alpha is part of the graphic's Color, so if a Colour tween runs on the same graphic, both
    /// write it and the later one in the list wins the frame.
    /// </summary>
    public Tween Fade(UiGraphic graphic, float alpha, float duration) =>
        Float(graphic, () => graphic.Alpha, a => graphic.Alpha = a, alpha, duration);

    public Tween Fade(UiGroup group, float alpha, float duration) =>
        Float(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    public Tween Fill(UiImage image, float amount, float duration) =>
        Float(image, () => image.FillAmount, f => image.FillAmount = f, amount, duration);

    public Tween Move(UiRect rect, Vector2 anchoredPosition, float duration) =>
        Vector(rect, () => rect.AnchoredPosition, p => rect.AnchoredPosition = p, anchoredPosition, duration);

    public Tween Scale(UiRect rect, Vector2 scale, float duration) =>
        Vector(rect, () => rect.Scale, s => rect.Scale = s, scale, duration);

    public Tween Size(UiRect rect, Vector2 sizeDelta, float duration) =>
        Vector(rect, () => rect.SizeDelta, s => rect.SizeDelta = s, sizeDelta, duration);

    /// <summary>Kills every active tween of the target; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        // Indexed, with Count re-read, because a completion action may add tweens during the loop,
        // which would make a foreach throw; an added tween of the same target is killed and
        // counted too.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    void IWorldSystem.Step(World world)
    {
        var time = world.Time;

        // Tweens started by completion actions join the list and first advance next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try
            {
                // The result can be ignored: whenever Advance returns false it has left IsActive
                // false, which the sweep below reads.
                t.Advance(t.IgnoresTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e) when (_world.HandleError(e, t.Target as Component))
            {
                // Reached only when HandleError returns true, and ends the tween without running
                // its completion action. On false the exception leaves Step before the sweep.
                t.Kill();
            }
        }

        // Moves live tweens forward in place, keeping their order: with [A, dead, C], C is copied
        // to index 1, write ends at 2 and the last slot is removed.
        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].IsActive)
            {
                _tweens[write++] = _tweens[i];
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
