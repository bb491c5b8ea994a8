using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Rendering;
using Raylib_cs;

namespace Oskerfell.Engine.Desktop.Tests;

/// <summary>
/// Fonts and textures made off the drawing thread, then uploaded, must be what raylib and the GL driver
/// would have made on it: the same glyphs in the same places, and mipmaps that draw alike.
/// </summary>
[Collection(RenderedWindowCollection.Name)]
public sealed class AtlasUploadTests(RenderedWindow rendered)
{
    [Theory]
    [InlineData("punk kid.ttf", FontFileAtlases.StandardSize, "Zombie Bowling 0123456789 ÄÖÜß…")]
    [InlineData("NotoSansUI-Bold-ja.otf", FontFileAtlases.LargeSize, "日本語のオプション ABC")]
    [InlineData("punk kid.ttf", FontFileAtlases.StandardSize, "日本")] // characters the file lacks
    public unsafe void A_font_rasterised_on_a_worker_is_the_one_raylib_loads(string file, int size, string text)
    {
        _ = rendered.Window;
        var path = Path.Combine(RenderedWindow.Assets, "Fonts", file);
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();
        var expected = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        using var atlas = new FontAtlas(path, size, codepoints);
        var actual = atlas.Take();
        try
        {
            Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
            for (var i = 0; i < expected.GlyphCount; i++)
            {
                var (e, a) = (expected.Glyphs[i], actual.Glyphs[i]);
                Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX), (a.Value, a.OffsetX, a.OffsetY, a.AdvanceX));
                Assert.Equal(expected.Recs[i], actual.Recs[i]);
            }
            Assert.Equal(Pixels(expected.Texture), Pixels(actual.Texture));
        }
        finally
        {
            Raylib.UnloadFont(expected);
            Raylib.UnloadFont(actual);
        }
    }

    /// <summary>Drawn far smaller than its size, a texture shows its small mipmaps; ours must look like the driver's.</summary>
    [Theory]
    [InlineData(64, 64, 5)]
    [InlineData(128, 32, 9)] // a wide one: the short side reaches one pixel first
    [InlineData(16, 1, 2)]
    public void Mipmaps_made_on_the_cpu_draw_like_the_drivers(int width, int height, int drawnWidth)
    {
        _ = rendered.Window;
        var random = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        var drawnHeight = Math.Max(1, drawnWidth * height / width);

        var ours = Upload(rgba, width, height, MipChain.Of(rgba, width, height));
        var drivers = Upload(rgba, width, height, null);
        try
        {
            var oursDrawn = DrawShrunk(ours, drawnWidth, drawnHeight);
            var driversDrawn = DrawShrunk(drivers, drawnWidth, drawnHeight);
            for (var i = 0; i < oursDrawn.Length; i++) Assert.InRange(oursDrawn[i], driversDrawn[i] - 2, driversDrawn[i] + 2);
        }
        finally
        {
            Raylib.UnloadTexture(ours);
            Raylib.UnloadTexture(drivers);
        }
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(16, 1, 5)]
    [InlineData(512, 1024, 11)]
    [InlineData(6, 3, 3)] // odd sides round down, as the driver's levels do
    public void A_mip_chain_runs_down_to_one_pixel(int width, int height, int levels)
    {
        var chain = MipChain.Of(new byte[width * height * 4], width, height);
        Assert.Equal(levels, chain.Levels);
        var bytes = 0;
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Rgba.Length);
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, MipChain? chain)
    {
        fixed (byte* pixels = chain?.Rgba ?? rgba)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = chain?.Levels ?? 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (chain is null) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    private static int[] DrawShrunk(Texture2D texture, int width, int height)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, width, height), default, 0, Color.White);
        Raylib.EndDrawing();
        var screen = RenderedWindow.ReadScreen();
        var values = new List<int>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var c = screen(x, y);
            values.AddRange([c.R, c.G, c.B]);
        }
        return values.ToArray();
    }

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
