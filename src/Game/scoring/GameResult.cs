namespace Oskerfell.Game.Scoring;

/// <summary>
/// A game as it stood when it ended, after its tenth frame or when the player left it: frames of its
/// own, frame 1 first, which nothing bowled afterwards can change, and its score.
/// </summary>
/// <param name="Frames">The game's frames, linked to each other only.</param>
/// <param name="Score">The last settled running total: what the game is stored, shown and submitted as.</param>
public sealed record GameResult(IReadOnlyList<Frame> Frames, int Score);
