using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Hud;

/// <summary>A bar that fills by width: the rectangle's width runs from the minimum to the maximum size.</summary>
public sealed class GUIRectProgressBar : Component
{
    [Tunable]
    private float _minRectSize = 0f;

    [Tunable]
    private float _maxRectSize = 100f;

    [Tunable]
    private UiRect? _rect = null;

    public float Factor { get; private set; }

    /// <summary>Sets the widths from code (tests, tools).</summary>
    public void Configure(float minRectSize, float maxRectSize)
    {
        _minRectSize = minRectSize;
        _maxRectSize = maxRectSize;
    }

    /// <summary>The width becomes the minimum plus <paramref name="factor"/> (clamped to 0..1) of the way to the maximum; the height stays.</summary>
    public void FillAmount(float factor)
    {
        // NaN (a total of 0) reads as empty rather than spreading into the layout.
        Factor = float.IsNaN(factor) ? 0f : Math.Clamp(factor, 0f, 1f);
        var rect = Rect;
        if (rect is null)
        {
            return;
        }

        var size = rect.SizeDelta;
        rect.SizeDelta = size with { X = _minRectSize + ((_maxRectSize - _minRectSize) * Factor) };
    }

    private UiRect? Rect => _rect.Exists() ? _rect : GetComponent<UiRect>();
}
