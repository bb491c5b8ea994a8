using System.Numerics;

namespace Oskerfell.Engine.Rendering;

/// <summary>How a surface looks under the lights. A material may be shared by many renderers; <see cref="Clone"/> gives one its own copy.</summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    /// <summary>Name looked up by the game (the ball's looks are named after the ball colours).</summary>
    public string Name { get; set; }

    /// <summary>Base colour (RGBA, 0 to 1), multiplied with the texture and the vertex colours; alpha below 1 shows only when <see cref="Transparent"/>.</summary>
    public Vector4 Albedo { get; set; } = Vector4.One;

    /// <summary>Image multiplied into the albedo, or none.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>
    /// Light the surface gives off by itself (RGB, 0 to 1 and above), unaffected by lights and shadows.
    /// On an opaque material with a texture it shows only where the texture's alpha is below 1, by as
    /// much as the alpha is missing, so one image can carry glowing eyes or flames; otherwise the whole
    /// surface glows.
    /// </summary>
    public Vector3 Emissive { get; set; }

    /// <summary>Sharpness of highlights: 0 is matt, 1 a tight glossy highlight (polished ball, waxed lane).</summary>
    public float Shininess { get; set; } = 0.2f;

    /// <summary>Drawn from both sides (thin cloth, flames, cobwebs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Blended by the albedo's alpha and drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
