/*
 * Loading reads the codepoints out of the font file and has raylib rasterise them into one atlas,
 * and the constructor then indexes the glyphs by codepoint and keeps each one's advance in atlas
 * pixels. Measuring and drawing walk the UTF-16 text rune by rune and take their steps from the
 * same advance lookup, so a measured width matches what is drawn. Ranges are half-open indices
 * into the caller's string, which avoids cutting substrings.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The UI font: an atlas of every character the shipped font has, drawn glyph by glyph so that drawing and
/// measuring text allocate nothing. Missing characters draw as '?'.
/// </summary>
internal sealed class UiFont : IDisposable
{
    public const int AtlasSize = 64;

    private readonly Dictionary<int, int> _glyphIndex = new();
    /// <summary>
    /// Indexed by glyph position, not codepoint, in pixels at the font's base size; Advance scales
    /// it.
    /// </summary>
    private readonly float[] _advance;
    private readonly int _fallback;

    private UiFont(Font font, string path, int[] codepoints)
    {
        Font = font;
        Path = path;
        _advance = new float[font.GlyphCount];
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                _glyphIndex[g.Value] = i;
                // A glyph that states no advance takes the width of its atlas rectangle, so it
                // still moves the pen.
                _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            }
        }

        // A font without '?' falls back to its first glyph, which keeps the index usable.
        _fallback = _glyphIndex.TryGetValue('?', out var q) ? q : 0;
        CodepointCount = codepoints.Length;
    }

    public Font Font { get; }

    public string Path { get; }

    public int CodepointCount { get; }

    /// <summary>Loads the first .ttf or .otf in the folder; raylib's built-in font when there is none.</summary>
    public static UiFont Load(string? fontsFolder, Action<string> log)
    {
        // Ordinal order makes the choice independent of the order in which the file system lists
        // the folder.
        var file = fontsFolder is null || !Directory.Exists(fontsFolder)
            ? null
            : Directory.EnumerateFiles(fontsFolder).Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).FirstOrDefault();
        if (file is null)
        {
            log($"No font in {fontsFolder ?? "(no content folder)"}; text uses the built-in Latin font.");
            return new UiFont(Raylib.GetFontDefault(), "(built-in)", Array.Empty<int>());
        }

        var codepoints = OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(file)).ToArray();
        var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            throw new InvalidDataException($"{file}: the font could not be loaded");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, file, codepoints);
    }

    public bool HasGlyph(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    public float LineHeight(float size) => size * 1.2f;

    public float Advance(int codepoint, float size)
    {
        var i = _glyphIndex.TryGetValue(codepoint, out var g) ? g : _fallback;
        // An advance of 32 at base size 64 gives 10 for text of size 20.
        return _advance[i] * size / Font.BaseSize;
    }

    /// <summary>Width of text[start..end) at the given size.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        var width = 0f;
        var i = start;
        while (i < end)
        {
            // Malformed UTF-16 decodes to the replacement character and still consumes a unit, so
            // the loop goes on. A surrogate pair cut by the end index counts as malformed.
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            width += Advance(rune.Value, size);
            i += used;
        }

        return width;
    }

    public void Draw(string text, int start, int end, Vector2 position, float size, Raylib_cs.Color color)
    {
        var x = position.X;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
            var cp = _glyphIndex.ContainsKey(rune.Value) ? rune.Value : '?';
            if (cp != ' ' && cp != '\t')
            {
                Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, position.Y), size, color);
            }

            // Blanks draw nothing but must still move the pen, or the text would come out narrower
            // than Measure says.
            x += Advance(cp, size);
            i += used;
        }
    }

    public void Dispose()
    {
        // raylib owns its built-in font; the marker path set in Load tells it from a font loaded
        // here.
        if (Path != "(built-in)")
        {
            Raylib.UnloadFont(Font);
        }
    }
}
