using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Services;

/// <summary>
/// The local advert service: each advert is a short <see cref="AdvertCard"/> inside the game. Every
/// question about the default placement counts as one new game, and an advert is ready only every
/// <see cref="GamesBetweenAdverts"/> games, so the player is never shown one game after game.
/// </summary>
public sealed class InGameAdverts : IAdvertService
{
    private readonly GameHost _host;
    private readonly Func<AdvertCardText> _text;
    private readonly Func<AdvertCardStyle> _style;
    private int _gamesSinceAdvert;
    private AdvertCard? _showing;

    /// <param name="host">The game the cards open in.</param>
    /// <param name="text">Reads the card's words when a card opens, so they follow the player's language.</param>
    /// <param name="style">Reads the card's colours and fonts when a card opens (the fonts follow the language too).</param>
    /// <param name="gamesBetweenAdverts">New games per advert, at least 1; the first advert comes with this game number.</param>
    public InGameAdverts(GameHost host, Func<AdvertCardText> text, Func<AdvertCardStyle> style, int gamesBetweenAdverts = 3)
    {
        _host = host;
        _text = text;
        _style = style;
        GamesBetweenAdverts = Math.Max(1, gamesBetweenAdverts);
    }

    public int GamesBetweenAdverts { get; }

    /// <summary>Real seconds before a card may be skipped.</summary>
    public float SkipAfterSeconds { get; init; } = 3;

    /// <summary>Real seconds after which a card closes by itself.</summary>
    public float LengthSeconds { get; init; } = 8;

    /// <summary>The card on screen, or null.</summary>
    public AdvertCard? Showing => _showing is { IsDestroyed: false } ? _showing : null;

    public bool IsShowing => Showing is not null;

    public bool IsReady(string? placement = null)
    {
        if (placement is not null || Showing is not null) return false;
        _gamesSinceAdvert++;
        return _gamesSinceAdvert >= GamesBetweenAdverts;
    }

    public void Show(string? placement = null)
    {
        if (placement is not null || Showing is not null) return;
        _gamesSinceAdvert = 0;
        _showing = AdvertCard.Open(_host, _text(), _style(), SkipAfterSeconds, LengthSeconds);
    }
}
