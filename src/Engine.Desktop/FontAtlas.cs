using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>
/// One font file's glyphs at one pixel height, rasterised into an atlas image on a worker thread from
/// the moment it is made; only the texture upload, which needs the drawing thread, waits for
/// <see cref="Take"/>. Rasterising every character the game can show takes a tenth of a second or more,
/// far longer than a frame, while the upload is a copy. The result is the font raylib's
/// <c>LoadFontEx</c> makes from the same file, size and characters.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // Raylib's spacing between glyphs in a TrueType atlas.
    private const int GlyphPadding = 4;

    // Atlases are rasterised one after another, in the order asked for, on one worker: a software GL
    // driver draws each frame on every core, and several atlases at once would take them from it.
    private static readonly TaskScheduler OneAtATime = new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler;

    private readonly string _file;
    private readonly int _size;
    private readonly Task<Raster> _raster;
    private bool _taken;

    public FontAtlas(string file, int size, int[] codepoints)
    {
        _file = file;
        _size = size;
        Codepoints = codepoints;
        _raster = Task.Factory.StartNew(() => Rasterise(file, size, codepoints), CancellationToken.None, TaskCreationOptions.None, OneAtATime);
    }

    /// <summary>The characters the atlas holds.</summary>
    public int[] Codepoints { get; }

    /// <summary>Whether the worker has finished, so <see cref="Take"/> costs only the upload.</summary>
    public bool IsReady => _raster.IsCompleted;

    /// <summary>
    /// The font with its atlas on the GPU, for the drawing thread; waits for the worker when it is not yet
    /// done. Once taken, the font is the caller's to unload. Raylib's own font when the file cannot be read.
    /// </summary>
    public Font Take()
    {
        if (_taken) throw new InvalidOperationException("A font atlas is uploaded once.");
        _taken = true;
        var raster = _raster.GetAwaiter().GetResult();
        if (raster.Glyphs is null)
        {
            Log.Log.Warning($"Font {_file} could not be rasterised; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static Raster Rasterise(string file, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Log.Warning($"Font {file} cannot be read ({ex.Message}).");
            return default;
        }
        fixed (byte* bytes = data)
        fixed (int* characters = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, size, characters, codepoints.Length, FontType.Default);
            if (glyphs is null) return default;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // As raylib does, each glyph keeps its piece of the atlas in place of its own rasterised image.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Raster(glyphs, recs, atlas, codepoints.Length);
        }
    }

    /// <summary>Frees an atlas never taken (waiting for its worker first); a taken one belongs to its font.</summary>
    public void Dispose()
    {
        if (_taken) return;
        _taken = true;
        var raster = _raster.GetAwaiter().GetResult();
        if (raster.Glyphs is null) return;
        Raylib.UnloadImage(raster.Atlas);
        Raylib.UnloadFontData(raster.Glyphs, raster.Count);
        Raylib.MemFree(raster.Recs);
    }

    private readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Atlas { get; } = atlas;
        public int Count { get; } = count;
    }
}
