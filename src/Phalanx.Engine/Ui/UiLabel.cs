using System.Globalization;
using Phalanx.Engine.Rendering;

namespace Phalanx.Engine.Ui;

/// <summary>Text drawn in the element's rectangle. The font size is in canvas units.</summary>
public sealed class UiLabel : UiGraphic
{
    private string _text = string.Empty;

    // The looked-up text is kept with what it was looked up from, so a label drawn every frame looks its
    // text up again only when the text or the chosen table changed.
    private TextTable? _texts;
    private string? _shownFor;
    private int _shownVersion;
    private string _shown = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The text as drawn: <see cref="Text"/> through the interface's text lookup.</summary>
    public string DisplayText
    {
        get
        {
            var texts = Texts;
            if (texts is null)
            {
                return _text;
            }

            if (!ReferenceEquals(_shownFor, _text) || _shownVersion != texts.Version)
            {
                _shown = texts.Lookup(_text);
                _shownFor = _text;
                _shownVersion = texts.Version;
            }

            return _shown;
        }
    }

    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Wrap { get; set; }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) when the estimated text is wider or taller than the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Labels let the pointer through unless told otherwise.</summary>
    public override bool RaycastTarget { get; set; }

    /// <summary>Estimated size of the text at <see cref="FontSize"/>, in canvas units.</summary>
    public System.Numerics.Vector2 PreferredSize =>
        new(UiTextMetrics.EstimateWidth(DisplayText, FontSize), UiTextMetrics.EstimateHeight(DisplayText, FontSize));

    /// <summary>
    /// Sets the text from a composite format with the invariant culture (dots as decimal points). The format
    /// goes through the text lookup first, since the filled text is no key of any table.
    /// </summary>
    public void SetText(string format, object? arg0) => Text = string.Format(CultureInfo.InvariantCulture, Translate(format), arg0);

    public void SetText(string format, object? arg0, object? arg1) => Text = string.Format(CultureInfo.InvariantCulture, Translate(format), arg0, arg1);

    public void SetText(string format, params object?[] args) => Text = string.Format(CultureInfo.InvariantCulture, Translate(format), args);

    // A label not yet on an object (built in code) has no world and shows its text as set.
    private TextTable? Texts => _texts ??= IsAttached ? World.GetService<UiSystem>()?.Texts : null;

    private string Translate(string designed) => Texts?.Lookup(designed) ?? designed;

    /// <summary>The font size used for drawing in a rectangle of the given size (canvas units).</summary>
    public float FittedFontSize(System.Numerics.Vector2 rectSize)
    {
        var text = DisplayText;
        if (!AutoSize || text.Length == 0)
        {
            return FontSize;
        }

        var fit = 1f;
        var width = UiTextMetrics.EstimateWidth(text, FontSize);
        if (!Wrap && width > rectSize.X && width > 0f)
        {
            fit = rectSize.X / width;
        }

        var height = UiTextMetrics.EstimateHeight(text, FontSize);
        if (height > rectSize.Y && height > 0f)
        {
            fit = MathF.Min(fit, rectSize.Y / height);
        }

        return MathF.Max(MathF.Min(MinFontSize, FontSize), FontSize * fit);
    }

    internal override void AppendDraw(DrawList drawList, in UiRectangle screen, float scale, float alpha)
    {
        var color = Color * Tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f || _text.Length == 0)
        {
            return;
        }

        var unitSize = scale > 0f ? new System.Numerics.Vector2(screen.Width, screen.Height) / scale : default;
        drawList.Ui.Add(new UiDraw
        {
            Kind = UiDrawKind.Text,
            X = screen.X,
            Y = screen.Y,
            Width = screen.Width,
            Height = screen.Height,
            Color = color,
            SpriteIndex = -1,
            FillAmount = 1f,
            Text = DisplayText,
            FontSize = FittedFontSize(unitSize) * scale,
            Alignment = Alignment,
            Wrap = Wrap,
        });
    }
}
