using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Game.Online;

namespace Oskerfell.Game.Scenes;

/// <summary>The keys of the backend test screen, standing in for its buttons: S submits the score, R prints the ranks, T sends the push test.</summary>
public sealed class GameSparksTestKeys : Component
{
    public GameSparksTest? Screen;

    protected override void OnFrame()
    {
        if (Screen is null) return;
        var input = InputState.Of(Host);
        if (input.IsKeyPressed(Key.S)) Screen.SubmitScore();
        if (input.IsKeyPressed(Key.R)) Screen.GetRank();
        if (input.IsKeyPressed(Key.T)) Screen.SendFCMTestEvent();
    }
}
