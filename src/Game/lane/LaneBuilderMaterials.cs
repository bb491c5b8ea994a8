using System.Numerics;
using Oskerfell.Engine.Rendering;
using Oskerfell.Game.Assets.Textures;

namespace Oskerfell.Game.Lane;

/// <summary>The looks of the lane's surfaces; each build gets fresh materials, so one scene's changes never leak into another's.</summary>
public static class LaneBuilderMaterials
{
    /// <summary>The ball colours of the options screen, in its order; "Black" is the default.</summary>
    public static readonly IReadOnlyList<(string Name, Vector4 Colour)> BallColours =
    [
        ("Black", new Vector4(0.09f, 0.09f, 0.11f, 1)),
        ("Red", new Vector4(0.75f, 0.08f, 0.07f, 1)),
        ("Blue", new Vector4(0.1f, 0.25f, 0.85f, 1)),
        ("Green", new Vector4(0.15f, 0.62f, 0.18f, 1)),
        ("Purple", new Vector4(0.45f, 0.14f, 0.7f, 1)),
        ("Orange", new Vector4(0.98f, 0.48f, 0.06f, 1)),
    ];

    public const string DefaultBallColour = "Black";

    /// <summary>One polished, marbled look per ball colour, named after the colour.</summary>
    public static List<Material> Ball()
    {
        var looks = new List<Material>();
        foreach (var (name, colour) in BallColours)
            looks.Add(new Material(name) { Albedo = colour, Texture = BallTexture.Shared, Shininess = 0.9f });
        return looks;
    }

    /// <summary>The waxed maple of the lane, deck and approach.</summary>
    public static Material Wood() => new("LaneWood") { Texture = LaneWoodTexture.Shared, Shininess = 0.65f, Albedo = new Vector4(0.92f, 0.9f, 0.9f, 1) };

    /// <summary>Old dark timber: kickbacks, cappings, ceiling.</summary>
    public static Material DarkWood() => new("DarkWood") { Texture = LaneWoodTexture.Shared, Shininess = 0.25f, Albedo = new Vector4(0.32f, 0.24f, 0.22f, 1) };

    public static Material Gutter() => new("Gutter") { Albedo = new Vector4(0.16f, 0.17f, 0.19f, 1), Shininess = 0.7f };

    /// <summary>Arrows, dots and foul line, glowing a faint sickly green.</summary>
    public static Material Markings() => new("Markings") { Albedo = new Vector4(0.1f, 0.25f, 0.1f, 1), Emissive = new Vector3(0.2f, 0.55f, 0.18f), Shininess = 0.5f };

    public static Material Pit() => new("Pit") { Albedo = new Vector4(0.05f, 0.04f, 0.06f, 1), Shininess = 0f };

    public static Material Machine() => new("Machine") { Albedo = new Vector4(0.17f, 0.14f, 0.2f, 1), Shininess = 0.35f };

    public static Material MachineLight() => new("MachineLight") { Albedo = new Vector4(0.4f, 1f, 0.35f, 1), Emissive = new Vector3(0.3f, 0.75f, 0.28f) };

    /// <summary>The sweep bar: dark steel with a greenish sheen, so it reads against the machine.</summary>
    public static Material SweepBar() => new("SweepBar") { Albedo = new Vector4(0.42f, 0.45f, 0.42f, 1), Shininess = 0.8f };

    public static Material Brick() => new("Brick") { Texture = BrickTexture.Shared, Shininess = 0.05f };

    public static Material Stone() => new("Stone") { Texture = StoneTexture.Shared, Shininess = 0.1f };

    /// <summary>Wax and flames: the flames glow through the candle texture's alpha.</summary>
    public static Material Candles() => new("Candles") { Texture = CandleTexture.Shared, Emissive = new Vector3(1.25f, 0.75f, 0.3f), Shininess = 0.3f };

    /// <summary>A zombie pin's look with the given skin; the eyes in the skin's alpha glow.</summary>
    public static Material Pin(ZombieSkin skin) => new($"Pin.{skin}")
    {
        Texture = ZombieSkinTexture.For(skin),
        Shininess = 0.12f,
        Emissive = new Vector3(0.75f, 0.95f, 0.35f),
    };
}
