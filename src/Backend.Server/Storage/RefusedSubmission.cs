namespace Oskerfell.Backend.Server.Storage;

/// <summary>A score submission that was not ranked, kept whole for review.</summary>
/// <param name="PlayerId">Who sent it.</param>
/// <param name="Code">The error code the player was answered with.</param>
/// <param name="Reason">Why, in words, for whoever reviews it.</param>
/// <param name="ClaimedScore">The score the submission claimed.</param>
/// <param name="Record">The game record as it came, or null when there was none.</param>
/// <param name="RefusedAt">When it was refused.</param>
public sealed record RefusedSubmission(string PlayerId, string Code, string Reason, int ClaimedScore, byte[]? Record, DateTimeOffset RefusedAt);
