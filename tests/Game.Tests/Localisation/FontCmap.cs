/*
 * Walks the big-endian tables of a font held in memory and collects the characters it can draw.
 * MappedCodePoints finds the cmap table, goes through its subtable records and passes each Unicode
 * one to the reader for its format. All readers add to one set, so the result is the union of the
 * subtables. Positions are byte offsets into the whole file, and a read past its end throws.
 */
using System.Buffers.Binary;
using System.Text;

namespace Oskerfell.Game.Tests.Localisation;

/// <summary>
/// Reads the Unicode character map of a TrueType or CFF OpenType file (formats 4 and 12), which
/// is what the renderer consults to find a glyph for a character.
/// </summary>
internal static class FontCmap
{
    /// <summary>Every code point the font maps to a real glyph (glyph 0 is the missing-glyph box).</summary>
    public static HashSet<int> MappedCodePoints(byte[] font)
    {
        var cmap = FindTable(font, "cmap");
        var mapped = new HashSet<int>();
        int subtableCount = U16(font, cmap + 2);
        for (int i = 0; i < subtableCount; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Platform 0 is Unicode in any encoding. Platform 3 is Windows, where encoding 1
            // covers the BMP and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The stored offset counts from the start of cmap, not of the file.
            int subtable = cmap + (int)U32(font, record + 4);
            // Subtables in other formats add nothing and raise no error.
            switch (U16(font, subtable))
            {
                case 4: ReadFormat4(font, subtable, mapped); break;
                case 12: ReadFormat12(font, subtable, mapped); break;
            }
        }
        return mapped;
    }

    private static void ReadFormat4(byte[] font, int table, HashSet<int> mapped)
    {
        // The field holds twice the segment count.
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2);
            int start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeOffsetAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF is left out because the closing segment of the table uses it as an end
            // marker.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Without a range offset the glyph is the code plus delta, modulo 65536. Otherwise
                // the offset counts from the position of its own entry, which is why rangeOffsetAt
                // is part of the address.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : GlyphFromArray(font, rangeOffsetAt + rangeOffset + (c - start) * 2, delta);
                if (glyph != 0) mapped.Add(c);
            }
        }
    }

    private static int GlyphFromArray(byte[] font, int at, int delta)
    {
        int glyph = U16(font, at);
        // Zero is tested before delta is added, or a missing glyph would turn into a real one.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static void ReadFormat12(byte[] font, int table, HashSet<int> mapped)
    {
        long groups = U32(font, table + 12);
        for (int g = 0; g < groups; g++)
        {
            int group = table + 16 + g * 12;
            long start = U32(font, group);
            long end = U32(font, group + 4);
            long firstGlyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
                if (firstGlyph + (c - start) != 0) mapped.Add((int)c);
        }
    }

    private static int FindTable(byte[] font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            // Table offsets in the directory count from the start of the file.
            if (Encoding.ASCII.GetString(font, record, 4) == tag) return (int)U32(font, record + 8);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
