namespace Phalanx.Engine.Ui;

/// <summary>The UI components of one object, gathered in a single pass over its component list.</summary>
internal struct UiNodeParts
{
    public UiRect? Rect;
    public UiGroup? Group;
    public UiMask? Mask;
    public UiSafeArea? SafeArea;
    public UiLayoutGroup? LayoutGroup;

    public static UiNodeParts Of(SceneObject obj)
    {
        var parts = default(UiNodeParts);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case UiRect r:
                    parts.Rect ??= r;
                    break;
                case UiGroup g:
                    parts.Group ??= g;
                    break;
                case UiMask m:
                    parts.Mask ??= m;
                    break;
                case UiSafeArea s:
                    parts.SafeArea ??= s;
                    break;
                case UiLayoutGroup l:
                    parts.LayoutGroup ??= l;
                    break;
            }
        }

        return parts;
    }

    /// <summary>
    /// Lays out the object; root canvases cover the canvas, objects without a rectangle share their parent's.
    /// A layout group arranges its children here, before they are visited.
    /// </summary>
    public readonly void Layout(bool isRoot, UiCanvas canvas, in UiRectangle parentLayout, in UiAffine parentAffine, out UiRectangle layout, out UiAffine affine)
    {
        if (isRoot)
        {
            layout = canvas.RootLayout;
            affine = canvas.RootAffine;
            return;
        }

        if (Rect is null)
        {
            layout = parentLayout;
            affine = parentAffine;
            return;
        }

        SafeArea?.FitIfChanged();
        LayoutGroup?.FitSize(Rect, parentLayout);
        Rect.Layout(parentLayout, parentAffine, out layout, out affine);
        LayoutGroup?.ArrangeChildren();
    }
}
