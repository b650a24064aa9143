/*
 * Moves a float from a start to a fixed end through the setter, with Begin settling the start
 * before Apply uses it.
 */
namespace Phalanx.Engine.Ui;

internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    public FloatTween(object? target, Func<float>? getter, float from, float to, float duration, Action<float> setter)
        : base(target, duration)
    {
        _getter = getter;
        _from = from;
        _to = to;
        _setter = setter;
    }

    protected override void Begin()
    {
        if (_getter is not null)
        {
            _from = _getter();
        }
    }

    /// <summary>
    /// Progress is not limited here: from 10 to 20, 1.1 sets 21.
    /// </summary>
    protected override void Apply(float progress) => _setter(_from + (_to - _from) * progress);
}
