using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Stacks the active children that have a rectangle, in sibling order, along one axis (list entries, pages
/// side by side). Each child keeps its own length along the axis (its size delta) and its pivot; across the
/// axis it fills the group minus padding, or keeps its size and sits at the start. Arranged before every
/// layout pass, so adding or hiding entries needs no call.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    public UiLayoutAxis Axis { get; set; } = UiLayoutAxis.Vertical;

    public float Spacing { get; set; }

    /// <summary>Left, top, right, bottom, in canvas units.</summary>
    public Vector4 Padding { get; set; }

    public bool StretchAcross { get; set; } = true;

    /// <summary>Sizes the group itself along the axis to hold its content (the content of a scroll view).</summary>
    public bool FitContent { get; set; }

    /// <summary>Length of the content along the axis, padding included, in canvas units.</summary>
    public float ContentLength
    {
        get
        {
            var vertical = Axis == UiLayoutAxis.Vertical;
            var length = vertical ? Padding.Y + Padding.W : Padding.X + Padding.Z;
            var count = 0;
            var children = Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (Arranged(children[i].SceneObject) is { } r)
                {
                    length += vertical ? r.SizeDelta.Y : r.SizeDelta.X;
                    count++;
                }
            }

            return count > 1 ? length + Spacing * (count - 1) : length;
        }
    }

    /// <summary>Arranges the children now (the layout passes do it every frame anyway).</summary>
    public void Arrange()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        FitSize(rect, rect.ParentLayout());
        ArrangeChildren();
    }

    /// <summary>Before the group's own layout: its length along the axis follows the content when asked.</summary>
    internal void FitSize(UiRect rect, in UiRectangle parentLayout)
    {
        if (!FitContent)
        {
            return;
        }

        var vertical = Axis == UiLayoutAxis.Vertical;
        var span = vertical ? (rect.AnchorMax.Y - rect.AnchorMin.Y) * parentLayout.Height : (rect.AnchorMax.X - rect.AnchorMin.X) * parentLayout.Width;
        var delta = ContentLength - span;
        rect.SizeDelta = vertical ? rect.SizeDelta with { Y = delta } : rect.SizeDelta with { X = delta };
    }

    /// <summary>Sets the children's anchors and positions inside the group's laid-out rectangle.</summary>
    internal void ArrangeChildren()
    {
        var vertical = Axis == UiLayoutAxis.Vertical;
        var offset = vertical ? Padding.Y : Padding.X;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i].SceneObject) is not { } r)
            {
                continue;
            }

            var size = r.SizeDelta;
            if (vertical)
            {
                var (minX, maxX, x, width) = Across(r.Pivot.X, size.X, Padding.X, Padding.Z);
                r.AnchorMin = new Vector2(minX, 0);
                r.AnchorMax = new Vector2(maxX, 0);
                r.SizeDelta = new Vector2(width, size.Y);
                r.AnchoredPosition = new Vector2(x, offset + size.Y * r.Pivot.Y);
                offset += size.Y + Spacing;
            }
            else
            {
                var (minY, maxY, y, height) = Across(r.Pivot.Y, size.Y, Padding.Y, Padding.W);
                r.AnchorMin = new Vector2(0, minY);
                r.AnchorMax = new Vector2(0, maxY);
                r.SizeDelta = new Vector2(size.X, height);
                r.AnchoredPosition = new Vector2(offset + size.X * r.Pivot.X, y);
                offset += size.X + Spacing;
            }
        }
    }

    private static UiRect? Arranged(SceneObject child) =>
        child.ActiveSelf && child.GetComponent<UiRect>() is { Enabled: true } r ? r : null;

    /// <summary>Anchors, position and size delta across the axis for one child.</summary>
    private (float Min, float Max, float Position, float SizeDelta) Across(float pivot, float size, float start, float end) =>
        StretchAcross
            ? (0f, 1f, start - (start + end) * pivot, -(start + end))
            : (0f, 0f, start + size * pivot, size);
}
