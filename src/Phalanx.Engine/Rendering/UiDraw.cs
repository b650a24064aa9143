namespace Phalanx.Engine.Rendering;

/// <summary>One 2D draw of the user interface, in screen pixels (origin top-left, y down), back to front.</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public Color Color;

    /// <summary>Index of the sprite path in <see cref="DrawList.TexturePaths"/>, or -1 for a plain rectangle.</summary>
    public int SpriteIndex;

    public FillMethod FillMethod;

    /// <summary>1 draws the whole image; less cuts it along <see cref="FillMethod"/>.</summary>
    public float FillAmount;

    /// <summary>Corner radius in pixels for rounded panels and buttons.</summary>
    public float CornerRadius;

    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
    public bool Wrap;
}
