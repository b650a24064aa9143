/*
 * Walks a font file's bytes and collects the codepoints whose glyph index is not zero.
 * ReadCodepoints finds the cmap table through the table directory, ranks its subtables and hands
 * the single best one to ReadFormat4 or ReadFormat12, which fill the set it returns. Positions are
 * absolute offsets into the one span, read big-endian, and no state is kept between calls. A read
 * past the end of the data throws, so a truncated font gives no partial set.
 */
using System.Buffers.Binary;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Reads which characters a TrueType or OpenType font maps to glyphs (its cmap table, formats 4 and 12), so
/// the atlas holds exactly the characters the shipped font has.
/// </summary>
internal static class OpenTypeCmap
{
    public static SortedSet<int> ReadCodepoints(ReadOnlySpan<byte> font)
    {
        var result = new SortedSet<int>();
        var tableCount = U16(font, 4);
        var cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header: record 2 starts at 44,
            // and its table's offset is read at 52.
            var record = 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
                break;
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("the font has no cmap table");
        }

        var best = -1;
        var bestRank = 0;
        var subtables = U16(font, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(font, rec);
            var encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of cmap, not of the font.
            var offset = cmap + (int)U32(font, rec + 4);
            var format = U16(font, offset);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Being strict, this keeps the first of equal ranks and never picks rank 0, so the
            // winner is format 12 or format 4.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }

        if (U16(font, best) == 12)
        {
            ReadFormat12(font, best, result);
        }
        else
        {
            ReadFormat4(font, best, result);
        }

        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, SortedSet<int> result)
    {
        // The field stores twice the segment count. With 3 segments and table at 0, ends begin at
        // 14, starts at 22 (after a padding word), deltas at 28 and range offsets at 34.
        var segments = U16(font, table + 6) / 2;
        var ends = table + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(font, ends + s * 2);
            var start = U16(font, starts + s * 2);
            var delta = (short)U16(font, deltas + s * 2);
            var rangeOffsetAt = rangeOffsets + s * 2;
            var rangeOffset = U16(font, rangeOffsetAt);
            // c is a ushort, so without the 0xFFFF test a segment ending there would wrap to 0 and
            // loop forever.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position in the array.
                    var at = rangeOffsetAt + rangeOffset + (c - start) * 2;
                    glyph = U16(font, at);
                    // Zero means no glyph; adding the delta would make it look mapped.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, SortedSet<int> result)
    {
        var groups = (int)U32(font, table + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = table + 16 + g * 12;
            var start = (int)U32(font, rec);
            var end = (int)U32(font, rec + 4);
            var glyph = U32(font, rec + 8);
            // Glyphs rise in step with characters, so a group starting at glyph 0 loses only its
            // first character.
            for (var c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
