using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>Something drawn in an element's rectangle. Graphics marked as raycast targets are what the pointer hits.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and its ancestors).</summary>
    public abstract bool RaycastTarget { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>State colour of a button or toggle that targets this graphic, multiplied with <see cref="Color"/>.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Appends this graphic's draw for the given pixel rectangle and accumulated alpha.</summary>
    internal abstract void AppendDraw(DrawList drawList, in UiRectangle screen, float scale, float alpha);
}
