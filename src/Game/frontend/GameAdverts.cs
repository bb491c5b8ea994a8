using Oskerfell.Engine.Core;
using Oskerfell.Engine.Services;

namespace Oskerfell.Game.Frontend;

/// <summary>The game's advert service: the publisher's own card, in the game's look and the player's language.</summary>
public static class GameAdverts
{
    public static InGameAdverts Create(GameHost host) => new(host, Text, Style);

    /// <summary>The card's look in the game's colours, in the font of the language in use.</summary>
    public static AdvertCardStyle Style() => new()
    {
        Backdrop = Theme.Night with { W = 0.85f },
        Card = Theme.Crypt,
        Text = Theme.Bone,
        Accent = Theme.Slime,
        ButtonText = Theme.Night,
        HeadlineFont = LanguageFont.Current,
        BodyFont = LanguageFont.Current,
    };

    /// <summary>The card's words in the language in use.</summary>
    public static AdvertCardText Text() => new(
        LanguageFont.Text("advert_label"),
        LanguageFont.Text("advert_house_title"),
        LanguageFont.Text("advert_house_text"),
        LanguageFont.Text("advert_skip"),
        LanguageFont.Text("advert_skip_countdown"));
}
