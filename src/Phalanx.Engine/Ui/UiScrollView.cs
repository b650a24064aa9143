using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> inside this element's rectangle by dragging or with the mouse wheel, kept within
/// bounds (no inertia). Put a <see cref="UiMask"/> and a raycast graphic on the same object; buttons in the
/// content still take taps, and a drag that starts on them scrolls instead.
/// </summary>
public sealed class UiScrollView : Component, IUiDragHandler
{
    public UiRect? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How far the content is scrolled: 0 at the start (top or left), 1 at the end; 0 when it fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var view, out var content))
            {
                return Vector2.Zero;
            }

            var rangeX = content.Width - view.Width;
            var rangeY = content.Height - view.Height;
            return new Vector2(
                rangeX > 0f ? Math.Clamp((view.X - content.X) / rangeX, 0f, 1f) : 0f,
                rangeY > 0f ? Math.Clamp((view.Y - content.Y) / rangeY, 0f, 1f) : 0f);
        }

        set
        {
            if (!TryMeasure(out var view, out var content))
            {
                return;
            }

            var target = new Vector2(
                view.X - MathF.Max(0f, content.Width - view.Width) * Math.Clamp(value.X, 0f, 1f),
                view.Y - MathF.Max(0f, content.Height - view.Height) * Math.Clamp(value.Y, 0f, 1f));
            Content!.AnchoredPosition += target - content.Position;
        }
    }

    /// <summary>Moves the content by a distance in canvas units (only along the enabled axes), then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchoredPosition += new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        Clamp();
    }

    /// <summary>Along the scrolling axes, pulls the content back so it covers the view, or starts at the view's start when it is shorter.</summary>
    public void Clamp()
    {
        if (!TryMeasure(out var view, out var content))
        {
            return;
        }

        var dx = Horizontal ? Shift(content.X, content.Width, view.X, view.Width) : 0f;
        var dy = Vertical ? Shift(content.Y, content.Height, view.Y, view.Height) : 0f;
        if (dx != 0f || dy != 0f)
        {
            Content!.AnchoredPosition += new Vector2(dx, dy);
        }
    }

    void IUiDragHandler.OnDragBegin(in UiPointerEvent e)
    {
    }

    void IUiDragHandler.OnDrag(in UiPointerEvent e) => ScrollBy(e.Delta);

    void IUiDragHandler.OnDragEnd(in UiPointerEvent e)
    {
    }

    protected internal override void OnUpdate()
    {
        var wheel = World.Input.ScrollDelta;
        if (wheel == 0f || Content is null || World.GetService<UiSystem>()?.HoveredGraphic is not { } hovered)
        {
            return;
        }

        if (hovered.Transform.IsChildOf(Transform))
        {
            // Turning the wheel away from the user shows what is above: the content moves down (or right).
            ScrollBy(Vertical ? new Vector2(0f, wheel * WheelStep) : new Vector2(wheel * WheelStep, 0f));
        }
    }

    private static float Shift(float start, float length, float viewStart, float viewLength)
    {
        if (length <= viewLength)
        {
            return viewStart - start;
        }

        var clamped = Math.Clamp(start, viewStart + viewLength - length, viewStart);
        return clamped - start;
    }

    private bool TryMeasure(out UiRectangle view, out UiRectangle content)
    {
        view = default;
        content = default;
        if (Content is null || GetComponent<UiRect>() is not { } own)
        {
            return false;
        }

        view = own.Rect;
        content = Content.Rect;
        return true;
    }
}
