using System.Numerics;

namespace Oskerfell.Game.Frontend;

/// <summary>The game's colours and type, shared by every screen so they read as one game.</summary>
public static class Theme
{
    public const string DisplayFont = "Fonts/punk kid";
    public const string BodyFont = "Fonts/NotoSansUI-Bold";

    /// <summary>Deep night purple of backgrounds.</summary>
    public static readonly Vector4 Night = Rgb(0x1A, 0x12, 0x24);

    /// <summary>Panels and cards.</summary>
    public static readonly Vector4 Crypt = Rgb(0x2B, 0x21, 0x3A);

    /// <summary>Off-white of text.</summary>
    public static readonly Vector4 Bone = Rgb(0xF2, 0xEC, 0xD9);

    /// <summary>Zombie green of highlights and marks.</summary>
    public static readonly Vector4 Slime = Rgb(0x8F, 0xD6, 0x4A);

    /// <summary>Pumpkin orange of buttons.</summary>
    public static readonly Vector4 Pumpkin = Rgb(0xF0, 0x8A, 0x24);

    /// <summary>Blood red of warnings and the strike overlay.</summary>
    public static readonly Vector4 Blood = Rgb(0xC8, 0x2A, 0x2A);

    /// <summary>Muted text.</summary>
    public static readonly Vector4 Fog = Rgb(0x9A, 0x90, 0xA8);

    public static Vector4 Rgb(int r, int g, int b, float alpha = 1) => new(r / 255f, g / 255f, b / 255f, alpha);
}
