/*
 * Loads PNG files as GPU textures and keeps each result by its resource path until Dispose. Get
 * needs an open graphics context, and the library owns what it returns, so callers must not unload
 * a texture themselves.
 */
using Raylib_cs;

namespace Oskerfell.Engine.Desktop;

/// <summary>Textures by resource path: "Textures/ball-red" is assets/Textures/ball-red.png, loaded on first need.</summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly string _assetsFolder;
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public TextureLibrary(string assetsFolder) => _assetsFolder = assetsFolder;

    /// <summary>The texture, or null when the file is missing or unreadable (reported once).</summary>
    public Texture2D? Get(string resourcePath)
    {
        if (_textures.TryGetValue(resourcePath, out var known)) return known;
        var file = Path.Combine(_assetsFolder, resourcePath + ".png");
        Texture2D? texture = null;
        if (File.Exists(file))
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }
        if (texture is null) Log.Log.Warning($"Texture {resourcePath} not found at {file}; drawing its colour instead.");
        // A failure is stored as null too, so later calls skip the disk and the warning; a file
        // added afterwards is not seen until Dispose has emptied the table.
        _textures[resourcePath] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
