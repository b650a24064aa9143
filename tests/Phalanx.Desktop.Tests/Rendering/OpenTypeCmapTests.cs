/*
 * Checks the reader that lists the code points in a font's character map, and uses it to prove
 * that the shipped font can show the game's texts. ShippedFont reads the content folder's font
 * anew for each test that needs it.
 */
using System.Text;
using Phalanx.Desktop.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class OpenTypeCmapTests
{
    private static SortedSet<int> ShippedFont()
    {
        var fonts = Path.Combine(TestContent.Root, "fonts");
        // Single throws when the folder holds no font or more than one, so adding a second font
        // file breaks these tests.
        var file = Directory.EnumerateFiles(fonts).Single(f => f.EndsWith(".otf", StringComparison.Ordinal) || f.EndsWith(".ttf", StringComparison.Ordinal));
        return OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(file));
    }

    [Fact]
    public void The_shipped_font_covers_printable_ascii_and_latin_1()
    {
        var font = ShippedFont();
        for (var c = 0x21; c < 0x7F; c++)
        {
            Assert.Contains(c, font);
        }

        Assert.Contains(0xE9, font);
        Assert.Contains(0xFC, font);
    }

    [Fact]
    public void The_shipped_font_has_every_character_of_the_content_texts()
    {
        var font = ShippedFont();
        var files = Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal));
        var missing = new SortedSet<string>();
        foreach (var file in files)
        {
            // Runes join surrogate pairs, so a character beyond 0xFFFF is looked up as one code
            // point.
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            {
                if (rune.Value > 0x7E && !Rune.IsWhiteSpace(rune) && !font.Contains(rune.Value) && !file.EndsWith("OFL.txt", StringComparison.Ordinal))
                {
                    // Gaps are collected first, so one failure lists every missing character with
                    // its file.
                    missing.Add($"{rune} in {Path.GetFileName(file)}");
                }
            }
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("关卡 {0}")]
    [InlineData("等级 {0}")]
    [InlineData("最高")]
    [InlineData("出错了")]
    [InlineData("{0}/{1} 生命值")]
    public void The_game_texts_have_their_glyphs(string text)
    {
        var font = ShippedFont();
        // Placeholder braces and digits are checked along with the words; only the plain space is
        // exempt.
        Assert.All(text.EnumerateRunes().Where(r => r.Value != ' '), r => Assert.Contains(r.Value, font));
    }

    [Fact]
    public void A_file_without_a_character_map_is_refused()
    {
        // Twelve bytes hold just an OpenType header, here declaring zero tables, so there is no
        // cmap to find.
        var bytes = new byte[12];
        Assert.Throws<InvalidDataException>(() => OpenTypeCmap.ReadCodepoints(bytes));
    }
}
