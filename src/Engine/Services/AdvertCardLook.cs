using System.Numerics;

namespace Oskerfell.Engine.Services;

/// <summary>The words of an advert card, in the player's language, read each time a card opens.</summary>
/// <param name="Tag">Corner tag that marks the card as an advert.</param>
/// <param name="Headline">The advert's headline.</param>
/// <param name="Body">A line or two under the headline.</param>
/// <param name="Skip">Caption of the skip button once it may be pressed.</param>
/// <param name="SkipCountdown">Caption before that; "{0}" is replaced by the whole seconds left.</param>
public sealed record AdvertCardText(string Tag, string Headline, string Body, string Skip, string SkipCountdown);

/// <summary>Colours and fonts of an advert card, so it sits in the game's own look.</summary>
public sealed record AdvertCardStyle
{
    /// <summary>Veil over the whole screen behind the card.</summary>
    public Vector4 Backdrop { get; init; } = new(0, 0, 0, 0.7f);

    public Vector4 Card { get; init; } = new(0.17f, 0.13f, 0.23f, 1);

    public Vector4 Text { get; init; } = new(0.95f, 0.93f, 0.85f, 1);

    /// <summary>Tag, border and button colour.</summary>
    public Vector4 Accent { get; init; } = new(0.56f, 0.84f, 0.29f, 1);

    /// <summary>Caption colour on the accent-coloured button.</summary>
    public Vector4 ButtonText { get; init; } = new(0.1f, 0.07f, 0.14f, 1);

    public string HeadlineFont { get; init; } = "Fonts/NotoSansUI-Bold";

    public string BodyFont { get; init; } = "Fonts/NotoSansUI-Bold";
}
