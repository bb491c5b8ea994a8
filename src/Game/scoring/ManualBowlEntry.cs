using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Widgets;

namespace Oskerfell.Game.Scoring;

/// <summary>
/// Lets a player keep score by hand on a scorecard: the keys 0 to 9 enter that many pins, X knocks
/// down every pin still standing, and Enter starts a new game once one has ended.
/// </summary>
public sealed class ManualBowlEntry : Component
{
    private ScoreManager _scoreManager = new();
    private int _standing = Frame.PinCount;
    private bool _gameOver;
    private int _lastBowl;

    public ScoreDisplayManager? Scorecard { get; set; }

    /// <summary>A line of help or of what went wrong with the last key.</summary>
    public TextLabel? StatusLabel { get; set; }

    public const string Help = "Type 0-9 for pins down, X for all standing";

    protected override void OnFirstFrame() => NewGame();

    protected override void OnFrame()
    {
        var input = InputState.Of(Host);
        if (_gameOver)
        {
            if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space)) NewGame();
            return;
        }
        if (input.IsKeyPressed(Key.X))
        {
            Bowl(_standing);
            return;
        }
        for (var digit = 0; digit <= 9; digit++)
        {
            if (!input.IsKeyPressed(Key.Digit0 + digit)) continue;
            Bowl(digit);
            return;
        }
    }

    /// <summary>Records a bowl of <paramref name="pins"/> pins, refusing more than are standing.</summary>
    public void Bowl(int pins)
    {
        if (_gameOver) return;
        if (pins > _standing)
        {
            SetStatus($"Only {_standing} pins are standing");
            return;
        }
        _lastBowl = pins;
        _scoreManager.PinFallThisBowl(pins);
        Scorecard?.UpdateDisplay(_scoreManager.Frames);
    }

    private void OnAction(Frame.Action action)
    {
        switch (action)
        {
            case Frame.Action.Tidy:
                _standing -= _lastBowl;
                SetStatus(Help);
                break;
            case Frame.Action.EndGame:
                _gameOver = true;
                SetStatus($"Final score {_scoreManager.GetCurrentScore()} - press Enter for a new game");
                break;
            default:
                _standing = Frame.PinCount;
                SetStatus(Help);
                break;
        }
    }

    private void NewGame()
    {
        _scoreManager = new ScoreManager();
        _scoreManager.ScoreAction += OnAction;
        _standing = Frame.PinCount;
        _gameOver = false;
        ClearCard();
        Scorecard?.UpdateDisplay(_scoreManager.Frames);
        SetStatus(Help);
    }

    private void ClearCard()
    {
        if (Scorecard is null) return;
        foreach (var label in Scorecard.SceneObject.GetAllInChildren<TextLabel>())
            if (label.SceneObject.Name.StartsWith("Bowl", StringComparison.Ordinal) || int.TryParse(label.SceneObject.Name, out _))
                label.Text = string.Empty;
    }

    private void SetStatus(string text)
    {
        if (StatusLabel is not null) StatusLabel.Text = text;
    }
}
