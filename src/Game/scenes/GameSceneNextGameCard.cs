using Oskerfell.Engine.Core;
using Oskerfell.Engine.Widgets;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Scenes;

/// <summary>Shows the last and best scores, then opens the lane again.</summary>
public sealed class NextGameCard : Component
{
    public const float ShowSeconds = 3f;

    public TextLabel? ScoreLabel;

    protected override void OnFirstFrame()
    {
        if (ScoreLabel is not null)
            ScoreLabel.Text = $"{PlayerPrefsManager.GetLastScore()}\n{PlayerPrefsManager.GetHighScore()}";
        CallLater(nameof(NextGame), ShowSeconds);
    }

    private void NextGame() => GetComponent<LevelManager>()?.LoadSpecificScene(LevelManager.GameScene);
}
