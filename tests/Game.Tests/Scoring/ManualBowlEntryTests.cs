using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Tests.Scoring;

public class ManualBowlEntryTests : IsolatedGameState
{
    private void Type(string keys)
    {
        var input = InputState.Of(Host);
        foreach (var ch in keys)
        {
            var key = ch switch
            {
                'X' => Key.X,
                '\n' => Key.Enter,
                _ => Key.Digit0 + (ch - '0'),
            };
            input.PressKey(key);
            Host.Tick(0.02f);
            input.ReleaseKey(key);
            Host.Tick(0.02f);
        }
    }

    private string Box(string path) => Host.FindByName("Scorecard")!.FindChild(path)!.Get<TextLabel>()!.Text;

    [Fact]
    public void Keys_fill_the_scorecard_and_a_finished_game_waits_for_enter_and_stores_nothing()
    {
        Host.Scenes.Register(ScorecardScene.Name, ScorecardScene.Build);
        Host.Scenes.LoadScene(ScorecardScene.Name);
        Host.Tick(0);

        Type("72X9");
        Assert.Equal(("7", "2", "9"), (Box("1/Bowl1"), Box("1/Bowl2"), Box("1")));
        Assert.Equal(("X", ""), (Box("2/Bowl1"), Box("2/Bowl2")));
        Assert.Equal("9", Box("3/Bowl1"));

        Type("8"); // more than the one pin left standing: refused
        Assert.Equal("", Box("3/Bowl2"));
        Type("X");
        Assert.Equal(("/", "29", ""), (Box("3/Bowl2"), Box("2"), Box("3")));

        Type("XXXXXXXX7"); // strikes through the tenth frame's second bowl, then 7
        Assert.Equal(("X", "X", "7"), (Box("10/Bowl1"), Box("10/Bowl2"), Box("10/Bowl3")));
        var total = Box("10");
        Type("5");
        Assert.Equal(total, Box("10"));
        // A card kept by hand is no bowled game: the player's scores stay as they were.
        Assert.Equal((0, 0), (PlayerPrefsManager.GetLastScore(), PlayerPrefsManager.GetHighScore()));
        Assert.Empty(Recorded.Events);
        Type("\n");
        Assert.Equal(("", ""), (Box("1/Bowl1"), Box("10")));
    }
}
