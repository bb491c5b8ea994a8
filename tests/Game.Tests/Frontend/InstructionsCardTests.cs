using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Frontend;

public class InstructionsCardTests : ScreenFixture
{
    private bool CardIsUp => Host.FindByName("InstructionsPanel")?.ActiveSelf == true;

    [Theory]
    [InlineData("CloseButton", true)] // closed for now: the next game opens it again
    [InlineData("ShowAtStartButton", false)] // unticked: closed, and the choice is kept
    public void Either_control_on_the_card_closes_it_and_only_the_tick_box_stores_a_choice(string control, bool showsNextGame)
    {
        Open(StartScene.Name);
        Click(StartScene.PlayButton);
        Tick(2);
        Assert.True(CardIsUp);

        Click(control);

        Assert.False(CardIsUp);
        Assert.Equal(showsNextGame, PlayerPrefsManager.GetShowInstructions());
    }
}
