/*
 * Walks the frame's draw list once, so later entries paint over earlier ones, and clip entries
 * change the scissor rectangle for those that follow until they are popped. Images become plain,
 * rounded or textured rectangles, or a triangle fan when they are partly filled in a radial way.
 * Text is first broken into index pairs in a shared buffer, then each line is measured, aligned
 * and drawn through the font. That buffer holds only the latest text's lines, so they must be used
 * before the next text is broken.
 */
using System.Numerics;
using System.Text;
using Phalanx.Engine.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>Draws the frame's user interface list in order: images, text and clipping rectangles.</summary>
internal sealed class UiRenderer
{
    private readonly UiFont _font;
    private readonly TextureCache _textures;
    /// <summary>
    /// Each entry is already cut to the ones below it, so the top alone is the rectangle to apply.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    private int[] _lines = new int[64];

    public UiRenderer(UiFont font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    public void Draw(FrameCopy list)
    {
        var ui = list.Ui;
        for (var i = 0; i < ui.Count; i++)
        {
            var d = ui[i];
            switch (d.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(d, list);
                    break;
                case UiDrawKind.Text:
                    DrawText(d);
                    break;
                case UiDrawKind.PushClip:
                    PushClip(new Rectangle(d.X, d.Y, d.Width, d.Height));
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        // A list that ends with clips still open must not leave its scissor on for later drawing
        // or the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    private void PushClip(Rectangle r)
    {
        // raylib's scissor replaces the previous one instead of nesting, so the overlap is worked
        // out here. An outer span of 0 to 100 and an inner one of 80 to 130 leave 80 to 100, a
        // width of 20; rectangles that do not meet get size zero, not a negative one.
        if (_clips.TryPeek(out var outer))
        {
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        _clips.Push(r);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        // The enclosing clip has to be set again, since ending the scissor would lift that one
        // too.
        if (_clips.TryPeek(out var r))
        {
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawImage(in UiDraw d, FrameCopy list)
    {
        var fill = Math.Clamp(d.FillAmount, 0f, 1f);
        if (fill <= 0f || d.Color.A <= 0f || d.Width <= 0f || d.Height <= 0f)
        {
            return;
        }

        var color = ColorConvert.ToRaylib(d.Color);
        var texture = _textures.Get(d.SpriteIndex, list.TexturePaths);
        if (fill < 1f && d.FillMethod == FillMethod.Radial)
        {
            DrawRadial(d, texture, color, fill);
            return;
        }

        var dst = new Rectangle(d.X, d.Y, d.Width, d.Height);
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        // A horizontal fill keeps the left part. Source and target shrink by the same share, so
        // the picture is cut off, not squeezed.
        if (fill < 1f && d.FillMethod == FillMethod.Horizontal)
        {
            dst.Width *= fill;
            src.Width *= fill;
        }
        else if (fill < 1f && d.FillMethod == FillMethod.Vertical)
        {
            // A vertical fill keeps the bottom part. At height 40 and fill 0.25 the top 30 are cut
            // and 10 remain; a source 64 high starts at 48 and keeps 16. The source's top must
            // move before its height is scaled, as it is worked out from the full height.
            var cut = d.Height * (1f - fill);
            dst.Y += cut;
            dst.Height -= cut;
            src.Y += src.Height * (1f - fill);
            src.Height *= fill;
        }

        if (d.SpriteIndex < 0 && d.CornerRadius > 0f)
        {
            // raylib takes roundness as a share of half the shorter side: radius 8 on a shorter
            // side of 40 gives 0.4. The size is the one left after the fill's cut.
            var roundness = Math.Min(1f, 2f * d.CornerRadius / MathF.Max(1f, MathF.Min(dst.Width, dst.Height)));
            Raylib.DrawRectangleRounded(dst, roundness, 6, color);
        }
        else if (d.SpriteIndex < 0)
        {
            Raylib.DrawRectangleRec(dst, color);
        }
        else
        {
            Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, color);
        }
    }

    /// <summary>A pie cut clockwise from the top: a fan through the centre, the rectangle's corners and the cut.</summary>
    private static void DrawRadial(in UiDraw d, Texture2D texture, Raylib_cs.Color color, float fill)
    {
        var hw = d.Width * 0.5f;
        var hh = d.Height * 0.5f;
        var centre = new Vector2(d.X + hw, d.Y + hh);
        var sweep = fill * MathF.Tau;
        // Angle from straight up to the top right corner, 45 degrees for a square; the other
        // corners follow by symmetry.
        var corner = MathF.Atan2(hw, hh);
        Span<float> angles = [0f, corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];

        // What is already queued is flushed under the old culling state. The fan winds clockwise
        // on screen, which culling would drop, so it is flushed as well before culling comes back
        // on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = Edge(centre, hw, hh, 0f);
        for (var i = 1; i <= angles.Length; i++)
        {
            // Each step goes to the next corner or to the cut, whichever comes first. On a square,
            // fill 0.25 sweeps 90 degrees: one triangle to the corner at 45, a second to the cut
            // at 90, then the loop ends. Past the last corner, the final step closes at the cut.
            var a = i < angles.Length ? MathF.Min(angles[i], sweep) : sweep;
            var p = Edge(centre, hw, hh, a);
            Vertex(d, centre);
            Vertex(d, previous);
            Vertex(d, p);
            previous = p;
            if (a >= sweep)
            {
                break;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The point where a ray from the centre leaves the rectangle. Angle 0 points up and grows
    /// clockwise, since y runs downwards. The nearer of the vertical and horizontal sides wins, and
    /// a ray parallel to a side never meets it, hence the huge distance in place of a division by
    /// almost zero.
    /// </summary>
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    private static void Vertex(in UiDraw d, Vector2 p)
    {
        // Texture coordinates follow the position in the whole rectangle, so the picture stays
        // still while the pie grows. DrawImage has already turned away zero sizes.
        Rlgl.TexCoord2f((p.X - d.X) / d.Width, (p.Y - d.Y) / d.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDraw d)
    {
        var text = d.Text;
        if (string.IsNullOrEmpty(text) || d.FontSize <= 0f || d.Color.A <= 0f)
        {
            return;
        }

        // An infinite width leaves new lines as the only breaks.
        var lineCount = BreakLines(text, d.FontSize, d.Wrap ? d.Width : float.PositiveInfinity);
        var lineHeight = _font.LineHeight(d.FontSize);
        // The alignment's number is read as a three by three grid, row by row: 5 gives column 2
        // and row 1, which is right and middle.
        var column = (int)d.Alignment % 3;
        var row = (int)d.Alignment / 3;
        var total = lineCount * lineHeight;
        var y = row switch
        {
            0 => d.Y,
            1 => d.Y + (d.Height - total) * 0.5f,
            _ => d.Y + d.Height - total,
        };
        var color = ColorConvert.ToRaylib(d.Color);
        // Centres the glyphs in the line: size 20 has a line height of 24, so they start 2 lower.
        var glyphTop = (lineHeight - d.FontSize) * 0.5f;
        for (var l = 0; l < lineCount; l++)
        {
            var start = _lines[l * 2];
            var end = _lines[l * 2 + 1];
            var width = _font.Measure(text, start, end, d.FontSize);
            var x = column switch
            {
                0 => d.X,
                1 => d.X + (d.Width - width) * 0.5f,
                _ => d.X + d.Width - width,
            };
            // Only the drawn position is rounded to whole pixels; y keeps its fraction, so
            // rounding errors do not add up over the lines.
            _font.Draw(text, start, end, new Vector2(MathF.Round(x), MathF.Round(y + glyphTop)), d.FontSize, color);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Splits text into lines (start, end pairs in <see cref="_lines"/>) at new lines and, when wrapping, at
    /// spaces or beside CJK characters, which may break anywhere.
    /// </summary>
    private int BreakLines(string text, float size, float maxWidth)
    {
        var count = 0;
        var lineStart = 0;
        // The latest index where the current line may break, or -1; widthAtBreak is the line's
        // width up to there.
        var lastBreak = -1;
        var width = 0f;
        var widthAtBreak = 0f;
        var i = 0;
        var previousWide = false;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var cp = rune.Value;
            if (cp == '\n')
            {
                AddLine(ref count, lineStart, TrimEnd(text, lineStart, i));
                i += used;
                lineStart = i;
                lastBreak = -1;
                width = 0f;
                previousWide = false;
                continue;
            }

            var wide = cp >= 0x2E80;
            // Checked before the overflow test, so a wide character that does not fit can itself
            // start the next line.
            if (i > lineStart && (wide || previousWide))
            {
                lastBreak = i;
                widthAtBreak = width;
            }

            var advance = _font.Advance(cp, size);
            // With 10 per character and a limit of 50, "aaa bbb" overflows at its second b: the
            // cut goes to index 4, the first line is "aaa", and the new one starts with the 10 of
            // the b already passed. Without a break the cut falls at the current character. The
            // first character of a line is placed however wide it is, so the loop moves on, and a
            // space may hang over the edge because it is trimmed.
            if (width + advance > maxWidth && i > lineStart && cp != ' ')
            {
                var cut = lastBreak > lineStart ? lastBreak : i;
                AddLine(ref count, lineStart, TrimEnd(text, lineStart, cut));
                width = cut == i ? 0f : width - widthAtBreak;
                lineStart = cut;
                while (lineStart < text.Length && text[lineStart] == ' ')
                {
                    width -= _font.Advance(' ', size);
                    lineStart++;
                }

                width = MathF.Max(0f, width);
                lastBreak = -1;
                if (lineStart > i)
                {
                    i = lineStart;
                    previousWide = false;
                    continue;
                }
            }

            width += advance;
            i += used;
            if (cp == ' ')
            {
                // The break lies after the space, which leaves it at the end of the old line for
                // TrimEnd to drop.
                lastBreak = i;
                widthAtBreak = width;
            }

            previousWide = wide;
        }

        // A new line at the very end adds no empty line: "a\n" gives one line, "a\n\nb" three.
        if (lineStart < text.Length || count == 0)
        {
            AddLine(ref count, lineStart, TrimEnd(text, lineStart, text.Length));
        }

        return count;
    }

    private static int TrimEnd(string text, int start, int end)
    {
        // Trailing spaces would count in the measured width and shift centred and right-aligned
        // lines. A line of spaces alone becomes an empty pair.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private void AddLine(ref int count, int start, int end)
    {
        // Each line takes two slots, so 64 hold 32 lines and the 33rd doubles the buffer. Lines
        // come one at a time, so one doubling is enough, and the larger buffer is kept for later
        // texts.
        if (_lines.Length < (count + 1) * 2)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[count * 2] = start;
        _lines[count * 2 + 1] = end;
        count++;
    }

}
