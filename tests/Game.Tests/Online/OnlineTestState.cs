namespace Oskerfell.Game.Tests.Online;

/// <summary>A game world of the test's own, in which each <see cref="PlayerDevice"/> is another run of the game.</summary>
public abstract class OnlineTestState : IsolatedGameState
{
    internal string NewPlayerFolder() => World.NewFolder();

    protected int CountLogged(string text) => Logged.Count(entry => entry.Condition == text);
}
