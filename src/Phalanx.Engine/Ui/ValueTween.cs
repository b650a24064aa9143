namespace Phalanx.Engine.Ui;

/// <summary>
/// A tween of one value: from the getter's value when it begins (or a fixed start) to a target, through an
/// unclamped interpolation so that overshooting eases (out back) work on every kind of value.
/// </summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly T _to;
    private T _from;

    public ValueTween(object? target, Func<T>? getter, T from, T to, float duration, Action<T> setter, Func<T, T, float, T> interpolate)
        : base(target, duration)
    {
        _getter = getter;
        _from = from;
        _to = to;
        _setter = setter;
        _interpolate = interpolate;
    }

    protected override void Begin()
    {
        if (_getter is not null)
        {
            _from = _getter();
        }
    }

    protected override void Apply(float progress) => _setter(_interpolate(_from, _to, progress));
}
