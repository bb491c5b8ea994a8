namespace Oskerfell.Backend.Server.Verification;

/// <summary>
/// Plays a game record again with the lane's own code and says what it scores. The service itself
/// knows nothing of the lane: the game's executable and the verifier processes supply this.
/// Called from several threads at once; each call plays in a world of its own.
/// </summary>
public interface IGameVerifier
{
    GameVerdict Play(ReadOnlySpan<byte> record);

    /// <summary>The game's identity without playing it (a digest of what was bowled), or null for what is not a record.</summary>
    string? KeyOf(ReadOnlySpan<byte> record);
}
