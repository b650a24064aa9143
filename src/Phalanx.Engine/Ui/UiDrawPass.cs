using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Appends the canvases to the draw list, back to front: canvases by ascending sort order, each tree parent
/// first and children in sibling order. Masks push a clip before their children and pop it after.
/// </summary>
internal sealed class UiDrawPass : IWorldSystem
{
    private readonly UiSystem _ui;

    public UiDrawPass(UiSystem ui) => _ui = ui;

    public void Step(World world)
    {
        var drawList = world.DrawList;
        foreach (var canvas in _ui.OrderCanvases())
        {
            Visit(drawList, canvas.SceneObject, canvas, true, canvas.RootLayout, canvas.RootAffine, 1f, true);
        }
    }

    private void Visit(DrawList drawList, SceneObject obj, UiCanvas canvas, bool isRoot, in UiRectangle parentLayout, in UiAffine parentAffine, float alpha, bool interactable)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var parts = UiNodeParts.Of(obj);
        parts.Layout(isRoot, canvas, parentLayout, parentAffine, out var layout, out var affine);
        if (parts.Group is { } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
        }

        // Alpha only multiplies, so nothing below a transparent group can show.
        if (alpha <= 0f)
        {
            return;
        }

        var screen = affine.Apply(layout);
        var scale = MathF.Abs(affine.Scale.Y);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiSelectable s && s.IsActiveAndEnabled)
            {
                s.UpdateTint(interactable, _ui.IsPressed(s));
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic g && g.IsActiveAndEnabled)
            {
                g.AppendDraw(drawList, screen, scale, alpha);
            }
        }

        if (parts.Mask is not null)
        {
            drawList.Ui.Add(new UiDraw { Kind = UiDrawKind.PushClip, X = screen.X, Y = screen.Y, Width = screen.Width, Height = screen.Height, SpriteIndex = -1 });
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(drawList, children[i].SceneObject, canvas, false, layout, affine, alpha, interactable);
        }

        if (parts.Mask is not null)
        {
            drawList.Ui.Add(new UiDraw { Kind = UiDrawKind.PopClip, SpriteIndex = -1 });
        }
    }
}
