using System.Buffers.Binary;
using System.Text;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Engine.Widgets;

/// <summary>
/// Advance widths read straight from a TrueType or OpenType file (its cmap, hmtx, hhea and head
/// tables), so text can be measured without a window: the same scale the desktop renderer
/// rasterises with (line height = ascender − descender, at <see cref="RasterSize"/> pixels, advances
/// rounded down to whole pixels) and the same letter spacing. One or more
/// files make a face; a character missing from the first is measured in the next that has it.
/// </summary>
public sealed class FontMetricsFile : ITextMetrics
{
    /// <summary>Pixel height glyphs are rasterised at before being drawn scaled; advances are whole pixels at this size.</summary>
    public const int RasterSize = 72;

    // The subset faces are a few megabytes at most; a larger file is not one of ours.
    private const long MaxFontFileBytes = 64 * 1024 * 1024;

    private readonly Face[] _faces;

    private FontMetricsFile(Face[] faces) => _faces = faces;

    /// <summary>Reads the files of one face, the preferred one first.</summary>
    public static FontMetricsFile Load(params string[] files)
    {
        if (files.Length == 0) throw new ArgumentException("A font needs at least one file.", nameof(files));
        return new FontMetricsFile(files.Select(f => Face.Read(AppFiles.ReadAllBytes(f, MaxFontFileBytes), f)).ToArray());
    }

    /// <inheritdoc/>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = text[i];
            int cp = codepoint;
            if (char.IsHighSurrogate(codepoint) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(codepoint, text[++i]);
            width += Advance(cp, size) + size * TextLayout.LetterSpacing;
        }
        return width;
    }

    /// <summary>Whether some file of the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        foreach (var face in _faces)
            if (face.GlyphOf(codepoint) != 0) return true;
        return false;
    }

    private float Advance(int codepoint, float size)
    {
        foreach (var face in _faces)
        {
            var glyph = face.GlyphOf(codepoint);
            if (glyph != 0) return face.AdvanceOf(glyph) * size;
        }
        return _faces[0].AdvanceOf(0) * size;
    }

    /// <summary>One font file: its character map and advances in units of the rasterised line height.</summary>
    private sealed class Face
    {
        private readonly Dictionary<int, int> _glyphs = new();
        private float[] _advances = [];

        public static Face Read(byte[] font, string name)
        {
            var face = new Face();
            try
            {
                var hhea = FindTable(font, "hhea");
                var hmtx = FindTable(font, "hmtx");
                var cmap = FindTable(font, "cmap");
                var lineUnits = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
                if (lineUnits <= 0) throw new InvalidDataException("the line height is not positive");
                var metricCount = U16(font, hhea + 34);
                face._advances = new float[metricCount];
                // The renderer keeps whole-pixel advances of glyphs rasterised at a fixed height; so does this.
                for (var g = 0; g < metricCount; g++)
                    face._advances[g] = MathF.Floor(U16(font, hmtx + g * 4) * (float)RasterSize / lineUnits) / RasterSize;
                face.ReadCmap(font, cmap);
            }
            catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                throw new InvalidDataException($"{name} is not a readable font file.", ex);
            }
            catch (InvalidDataException ex)
            {
                throw new InvalidDataException($"{name}: {ex.Message}", ex);
            }
            return face;
        }

        public int GlyphOf(int codepoint) => _glyphs.TryGetValue(codepoint, out var glyph) ? glyph : 0;

        /// <summary>Glyphs past the last horizontal metric share its advance, as the format says.</summary>
        public float AdvanceOf(int glyph) => _advances.Length == 0 ? 0 : _advances[Math.Min(glyph, _advances.Length - 1)];

        private void ReadCmap(byte[] font, int cmap)
        {
            int subtableCount = U16(font, cmap + 2);
            for (var i = 0; i < subtableCount; i++)
            {
                var record = cmap + 4 + i * 8;
                int platform = U16(font, record);
                int encoding = U16(font, record + 2);
                if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
                var subtable = cmap + (int)U32(font, record + 4);
                switch (U16(font, subtable))
                {
                    case 4: ReadFormat4(font, subtable); break;
                    case 12: ReadFormat12(font, subtable); break;
                }
            }
        }

        private void ReadFormat4(byte[] font, int table)
        {
            var segments = U16(font, table + 6) / 2;
            var ends = table + 14;
            var starts = ends + segments * 2 + 2;
            var deltas = starts + segments * 2;
            var rangeOffsets = deltas + segments * 2;
            for (var s = 0; s < segments; s++)
            {
                int end = U16(font, ends + s * 2);
                int start = U16(font, starts + s * 2);
                int delta = (short)U16(font, deltas + s * 2);
                var rangeOffsetAt = rangeOffsets + s * 2;
                int rangeOffset = U16(font, rangeOffsetAt);
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0)
                    {
                        glyph = (c + delta) & 0xFFFF;
                    }
                    else
                    {
                        glyph = U16(font, rangeOffsetAt + rangeOffset + (c - start) * 2);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) _glyphs.TryAdd(c, glyph);
                }
            }
        }

        private void ReadFormat12(byte[] font, int table)
        {
            var groups = U32(font, table + 12);
            for (var g = 0; g < groups; g++)
            {
                var group = table + 16 + (int)g * 12;
                var start = U32(font, group);
                var end = U32(font, group + 4);
                var firstGlyph = U32(font, group + 8);
                for (var c = start; c <= end; c++)
                {
                    var glyph = (int)(firstGlyph + (c - start));
                    if (glyph != 0) _glyphs[(int)c] = glyph;
                }
            }
        }

        private static int FindTable(byte[] font, string tag)
        {
            int tables = U16(font, 4);
            for (var i = 0; i < tables; i++)
            {
                var record = 12 + i * 16;
                if (Encoding.ASCII.GetString(font, record, 4) == tag) return (int)U32(font, record + 8);
            }
            throw new InvalidDataException($"the font has no '{tag}' table");
        }

        private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

        private static long U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
    }
}
