/*
 * Plays the in-game advert by two routes. One test starts games from the start screen and lets the
 * game itself call the advert service; the other calls Show on the advert object directly. In
 * both, CanSkip divides the time when a skip is ignored from the time when it closes the card. The
 * service has to be set on Host before the first game starts, or that game would not be counted.
 */
using Oskerfell.Engine.Services;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class AdvertTests : ScreenFixture
{
    private AdvertCard? Card => Host.FindComponent<AdvertCard>();

    private void NewGame()
    {
        Open(StartScene.Name);
        Click(StartScene.PlayButton);
    }

    [Fact]
    public void An_advert_opens_with_every_third_new_game_and_holds_the_lane_until_skipped()
    {
        var adverts = GameAdverts.Create(Host);
        Host.SetService<IAdvertService>(adverts);

        NewGame();
        NewGame();
        Assert.Null(Card);
        NewGame();
        var card = Card!;
        Assert.Equal(GameScene.Name, Host.Scenes.Current.Name);
        Assert.Equal(0, Host.Clock.TimeScale);
        Assert.Equal("Skip in 3s", card.SkipButton!.Label!.Text);

        // This click falls inside the three-second wait, so the card has to survive it.
        Click(card.SkipButton);
        Assert.False(card.IsDestroyed);
        TickUntil(() => card.CanSkip);
        Tick(2);
        Assert.Equal("Skip", card.SkipButton.Label!.Text);
        Click(card.SkipButton);

        Assert.True(card.IsDestroyed);
        Assert.Equal(1, Host.Clock.TimeScale);
        Assert.Equal(3, Recorded.Events.Count(e => e.Name == "NewGameStarted"));
    }

    [Fact]
    public void A_card_nobody_skips_closes_by_itself_and_Escape_skips_once_allowed()
    {
        var adverts = new InGameAdverts(Host, () => new AdvertCardText("Ad", "Title", "Body", "Skip", "Wait {0}"), () => new AdvertCardStyle(), gamesBetweenAdverts: 1);
        Assert.True(adverts.IsReady());
        Assert.False(adverts.IsReady("rewarded"));
        adverts.Show();
        // An interval of 1 makes the advert ready from the start, but not while its own card is
        // showing.
        Assert.False(adverts.IsReady());
        var card = adverts.Showing!;
        TickUntil(() => card.IsDestroyed, maxSeconds: adverts.LengthSeconds + 1);
        // The lower bound catches a card that closes early, the upper one a card that lingers.
        Assert.InRange(RealTime.Seconds, adverts.LengthSeconds, adverts.LengthSeconds + 0.5);

        Assert.True(adverts.IsReady());
        adverts.Show();
        card = adverts.Showing!;
        Press(Engine.Input.Key.Escape);
        Assert.False(card.IsDestroyed);
        TickUntil(() => card.CanSkip);
        Press(Engine.Input.Key.Escape);
        Assert.True(card.IsDestroyed);
    }
}
