using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Widgets;

/// <summary>Which regional variant of a font resource a game draws with.</summary>
public sealed class FontSettings
{
    /// <summary>
    /// Suffix of the variant file to prefer, such as "ja" for "Fonts/NotoSansUI-Bold-ja"; empty
    /// for the base file. Scripts that share characters but draw them differently (Japanese,
    /// Korean, Chinese) each get their own file, chosen by the language in use.
    /// </summary>
    public string Variant { get; set; } = string.Empty;

    public static FontSettings Of(GameHost host) => host.GetOrAddService(static _ => new FontSettings());
}
