namespace Oskerfell.Engine.Rendering;

/// <summary>
/// An image made in code: RGBA bytes, row by row from the top. Like meshes, textures are shared by
/// identity and uploaded once; change the pixels only before the first frame that shows them.
/// </summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture {name}: {width}x{height} needs {width * height * 4} bytes, not {rgba.Length}.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha).</summary>
    public byte[] Rgba { get; }

    /// <summary>Whether the texture repeats beyond 0..1 (true) or clamps to its edge pixels.</summary>
    public bool Repeat { get; init; } = true;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
