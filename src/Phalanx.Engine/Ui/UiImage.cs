using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>A coloured rectangle, optionally a sprite, optionally cut by a fill amount (progress bars, cooldowns).</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Content path of the sprite texture; null draws a plain coloured rectangle.</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Part of the image shown along <see cref="FillMethod"/>, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    internal override void AppendDraw(DrawList drawList, in UiRectangle screen, float scale, float alpha)
    {
        var color = Color * Tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f || screen.IsEmpty)
        {
            return;
        }

        drawList.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Image,
            X = screen.X,
            Y = screen.Y,
            Width = screen.Width,
            Height = screen.Height,
            Color = color,
            SpriteIndex = drawList.TextureIndex(Sprite),
            FillMethod = FillMethod,
            FillAmount = _fillAmount,
            CornerRadius = CornerRadius * scale,
        });
    }
}
