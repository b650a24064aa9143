using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// The rectangle of a user-interface element, laid out inside the nearest ancestor rectangle (or the canvas).
/// Canvas units, y down: anchor (0, 0) is the parent's top-left corner, (1, 1) its bottom-right. The anchors
/// give a reference area in the parent; <see cref="SizeDelta"/> is added to its size, and the element's
/// <see cref="Pivot"/> sits at the matching point of that area moved by <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that is placed and scaled about: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Scale about the pivot; applies to the children too and to hit testing, not to layout.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>The laid-out rectangle in canvas units, before <see cref="Scale"/>.</summary>
    public UiRectangle Rect
    {
        get
        {
            Resolve(out var layout, out _);
            return layout;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Where the element is on screen, in pixels, scales included.</summary>
    public UiRectangle ScreenRect
    {
        get
        {
            Resolve(out var layout, out var affine);
            return affine.Apply(layout);
        }
    }

    /// <summary>The root canvas this element belongs to, or null when it is on none.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            UiCanvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiCanvas>() is { Enabled: true } c)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    /// <summary>Makes the anchors span the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets <see cref="SizeDelta"/> so that the laid-out size becomes <paramref name="size"/>.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentLayout();
        var span = (AnchorMax - AnchorMin) * parent.Size;
        SizeDelta = size - span;
    }

    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>Places a fixed-size element: one anchor point, a pivot, a position from the anchor and a size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Where the pivot lies, in canvas units (layout space: the scales of ancestors are not applied).</summary>
    public Vector2 PivotPosition
    {
        get
        {
            var r = Rect;
            return r.Position + r.Size * Pivot;
        }
    }

    /// <summary>Moves the element so that its pivot lands on a point in canvas units, whatever its anchors.</summary>
    public void SetPivotPosition(Vector2 canvasPoint)
    {
        var parent = ParentLayout();
        var a0 = parent.Position + parent.Size * AnchorMin;
        var a1 = parent.Position + parent.Size * AnchorMax;
        AnchoredPosition = canvasPoint - (a0 + (a1 - a0) * Pivot);
    }

    public bool ContainsScreenPoint(Vector2 screenPixel) => ScreenRect.Contains(screenPixel);

    /// <summary>Lays this rectangle out in a parent's layout rectangle; the mapping to pixels gains this element's scale.</summary>
    internal void Layout(in UiRectangle parent, in UiAffine parentAffine, out UiRectangle layout, out UiAffine affine)
    {
        var a0 = parent.Position + parent.Size * AnchorMin;
        var a1 = parent.Position + parent.Size * AnchorMax;
        var size = a1 - a0 + SizeDelta;
        var pivotPoint = a0 + (a1 - a0) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        layout = new UiRectangle(min.X, min.Y, size.X, size.Y);
        affine = Scale == Vector2.One ? parentAffine : parentAffine.ScaledAbout(pivotPoint, Scale);
    }

    /// <summary>Computes the layout from the root down; used outside the frame walks (game code, tests).</summary>
    internal void Resolve(out UiRectangle layout, out UiAffine affine)
    {
        if (GetComponent<UiCanvas>() is { Enabled: true } canvas && canvas.IsRoot)
        {
            layout = canvas.RootLayout;
            affine = canvas.RootAffine;
            return;
        }

        ResolveParent(out var parentLayout, out var parentAffine);
        Layout(parentLayout, parentAffine, out layout, out affine);
    }

    internal UiRectangle ParentLayout()
    {
        ResolveParent(out var layout, out _);
        return layout;
    }

    private void ResolveParent(out UiRectangle layout, out UiAffine affine)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<UiRect>() is { Enabled: true } rect)
            {
                rect.Resolve(out layout, out affine);
                return;
            }

            if (obj.GetComponent<UiCanvas>() is { Enabled: true } canvas && canvas.IsRoot)
            {
                layout = canvas.RootLayout;
                affine = canvas.RootAffine;
                return;
            }
        }

        // Not on a canvas: the screen itself, one unit per pixel.
        layout = new UiRectangle(0, 0, World.Screen.Width, World.Screen.Height);
        affine = UiAffine.Identity;
    }
}
