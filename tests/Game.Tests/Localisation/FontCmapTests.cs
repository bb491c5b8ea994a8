/*
 * Feeds FontCmap a font assembled byte by byte, with one cmap table holding one format 12 subtable
 * of two groups. The fields are written at the offsets the reader uses, and bytes left at zero are
 * ones it doesn't look at or reads as zero.
 */
using System.Buffers.Binary;

namespace Oskerfell.Game.Tests.Localisation;

public class FontCmapTests
{
    // The shipped subsets only need format 4, so format 12 (characters beyond the BMP) is
    // checked on a hand-built font holding nothing but a cmap.
    [Fact]
    public void Reads_format_12_groups_and_leaves_out_the_missing_glyph()
    {
        // The parts are the file header, one table record, the cmap header with one subtable
        // record, the format 12 header and two groups, 80 bytes in all.
        var font = new byte[12 + 16 + 12 + 16 + 2 * 12];
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        "cmap"u8.CopyTo(font.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), 28);

        const int cmap = 28;
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(cmap + 2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(cmap + 4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(cmap + 6), 10);
        // Relative to cmap, so the subtable starts at 28 + 12 = 40.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 8), 12);

        const int table = cmap + 12;
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(table), 12);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(table + 12), 2);
        WriteGroup(font, table + 16, 0x1F600, 0x1F602, 5);
        // Glyphs count up from 0, so 0x41 gets the missing glyph and only 0x42 is expected below.
        WriteGroup(font, table + 28, 0x41, 0x42, 0);

        Assert.Equal(new HashSet<int> { 0x1F600, 0x1F601, 0x1F602, 0x42 }, FontCmap.MappedCodePoints(font));
    }

    private static void WriteGroup(byte[] font, int at, uint first, uint last, uint firstGlyph)
    {
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), first);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at + 4), last);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at + 8), firstGlyph);
    }
}
