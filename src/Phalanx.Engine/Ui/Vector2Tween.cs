/*
 * Moves a Vector2 in a straight line: Begin settles the start, then Apply hands the setter the
 * point for each progress.
 */
using System.Numerics;

namespace Phalanx.Engine.Ui;

internal sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2>? _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _to;
    private Vector2 _from;

    public Vector2Tween(object? target, Func<Vector2>? getter, Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
        : base(target, duration)
    {
        _getter = getter;
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Begin()
    {
        // Without a getter, the constructor's start value stands.
        if (_getter is not null)
        {
            _from = _getter();
        }
    }

    /// <summary>
    /// Progress is not clamped: from (0, 0) to (10, 0), 1.5 sets (15, 0), past the target.
    /// </summary>
    protected override void Apply(float progress) => _setter(_from + (_to - _from) * progress);
}
