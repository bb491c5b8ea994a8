namespace Oskerfell.Engine.Rendering;

/// <summary>
/// An image made in code: RGBA bytes, row by row from the top. Like meshes, textures are shared by
/// identity and uploaded once; change the pixels only before the first frame that shows them.
/// </summary>
public sealed class TextureData
{
    private readonly Lazy<byte[]> _rgba;
    private readonly Lazy<MipChain> _mipmaps;

    public TextureData(string name, int width, int height, byte[] rgba)
        : this(name, width, height, () => rgba)
    {
        _ = Rgba;
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> makes on first read of <see cref="Rgba"/>, once, on whichever thread reads first.</summary>
    public TextureData(string name, int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        Name = name;
        Width = width;
        Height = height;
        _rgba = new Lazy<byte[]>(() =>
        {
            var rgba = paint();
            if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture {name}: {width}x{height} needs {width * height * 4} bytes, not {rgba.Length}.");
            return rgba;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        _mipmaps = new Lazy<MipChain>(() => MipChain.Of(Rgba, width, height), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha).</summary>
    public byte[] Rgba => _rgba.Value;

    /// <summary>The pixels with their mipmaps, made on first read, once, on whichever thread reads first.</summary>
    public MipChain Mipmaps => _mipmaps.Value;

    /// <summary>Whether the texture repeats beyond 0..1 (true) or clamps to its edge pixels.</summary>
    public bool Repeat { get; init; } = true;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
