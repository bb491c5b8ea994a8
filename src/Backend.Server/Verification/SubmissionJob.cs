using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Backend.Server.Verification;

/// <summary>A score submission waiting for its game to be played again: who, what they claim, the record and the boards it goes on.</summary>
public sealed record SubmissionJob(string PlayerId, int ClaimedScore, byte[]? Record, IReadOnlyList<BoardPartition> Boards);
