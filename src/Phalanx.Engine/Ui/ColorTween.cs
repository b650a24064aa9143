/*
 * Blends a colour from a start to a fixed end, alpha included, and hands each result to the
 * setter; Begin settles the start that Apply then reads.
 */
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

internal sealed class ColorTween : Tween
{
    private readonly Func<Color>? _getter;
    private readonly Action<Color> _setter;
    private readonly Color _to;
    private Color _from;

    public ColorTween(object? target, Func<Color>? getter, Color from, Color to, float duration, Action<Color> setter)
        : base(target, duration)
    {
        _getter = getter;
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Begin()
    {
        // A getter's value replaces the start given to the constructor, so the blend leaves from
        // the colour held when Begin runs.
        if (_getter is not null)
        {
            _from = _getter();
        }
    }

    // Unclamped so that overshooting eases (out back) work on colours as on positions.
    protected override void Apply(float progress) => _setter(new Color(
        _from.R + (_to.R - _from.R) * progress,
        _from.G + (_to.G - _from.G) * progress,
        _from.B + (_to.B - _from.B) * progress,
        _from.A + (_to.A - _from.A) * progress));
}
