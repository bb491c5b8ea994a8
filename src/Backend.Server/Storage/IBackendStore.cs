namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// Everything the service keeps. Ranking rule for every board: a higher score ranks ahead; of
/// equal scores, the one reached first ranks ahead, so ranks are unique and rank = 1 + the number
/// of rows ranked ahead.
/// </summary>
public interface IBackendStore
{
    /// <summary>Creates or migrates the schema; call once before anything else.</summary>
    Task InitialiseAsync(CancellationToken cancel);

    /// <summary>
    /// The device's player, made on first sight when <paramref name="mayCreate"/> (else null for a
    /// device never seen). A non-null <paramref name="country"/> becomes the player's country.
    /// </summary>
    Task<PlayerRecord?> SignInDeviceAsync(string deviceId, string? country, bool mayCreate, CancellationToken cancel);

    Task<PlayerRecord?> GetPlayerAsync(string playerId, CancellationToken cancel);

    /// <summary>Sets the player's display name (empty for none); the player as now kept, or null when there is no such player.</summary>
    Task<PlayerRecord?> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel);

    /// <summary>Keeps <paramref name="score"/> on each board where it beats the player's best; true when any best improved.</summary>
    Task<bool> SubmitScoreAsync(string playerId, IReadOnlyList<BoardPartition> boards, int score, CancellationToken cancel);

    /// <summary>The player's row, or null when they have no score there.</summary>
    /// <summary>
    /// Names <paramref name="playerId"/> as the one who filed the game whose record has the key
    /// <paramref name="recordKey"/>, unless someone already did, and keeps the record itself for
    /// players to watch; returns whoever holds it now.
    /// </summary>
    Task<string> ClaimRecordAsync(string recordKey, string playerId, int score, byte[] record, CancellationToken cancel);

    /// <summary>Who filed the game whose record has the key <paramref name="recordKey"/>, and its score; null when nobody has.</summary>
    Task<(string PlayerId, int Score)?> FindFiledRecordAsync(string recordKey, CancellationToken cancel);

    /// <summary>
    /// The record of the first game <paramref name="playerId"/> filed that scored <paramref name="score"/>:
    /// the game behind their best when that is their best. Null when no such record is kept (a score
    /// filed before records were kept, or never played again).
    /// </summary>
    Task<byte[]?> FindFirstRecordAsync(string playerId, int score, CancellationToken cancel);

    /// <summary>Keeps a submission that was not ranked, for review.</summary>
    Task KeepRefusedAsync(RefusedSubmission refused, CancellationToken cancel);

    /// <summary>The latest refused submissions, newest first.</summary>
    Task<IReadOnlyList<RefusedSubmission>> GetRefusedAsync(int count, CancellationToken cancel);

    Task<LeaderboardEntry?> GetEntryAsync(BoardPartition board, string playerId, CancellationToken cancel);

    /// <summary>Up to <paramref name="count"/> rows from rank <paramref name="firstRank"/> down.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetRowsFromRankAsync(BoardPartition board, long firstRank, int count, CancellationToken cancel);

    /// <summary>
    /// Up to <paramref name="count"/> consecutive rows with the player's row in the middle (moved
    /// towards the top or the bottom near the ends); the top rows when the player has no score.
    /// </summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(BoardPartition board, string playerId, int count, CancellationToken cancel);

    /// <summary>
    /// <see cref="GetAroundAsync"/> and the top <paramref name="topCount"/> rows together, as the
    /// final screen asks for them; a store that can read both in one go does so.
    /// </summary>
    async Task<(IReadOnlyList<LeaderboardEntry> Around, IReadOnlyList<LeaderboardEntry> Top)> GetAroundAndTopAsync(
        BoardPartition board, string playerId, int count, int topCount, CancellationToken cancel)
    {
        var top = GetRowsFromRankAsync(board, 1, topCount, cancel);
        var around = await GetAroundAsync(board, playerId, count, cancel);
        return (around, await top);
    }

    /// <summary>The bottom <paramref name="count"/> rows, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLastAsync(BoardPartition board, int count, CancellationToken cancel);

    /// <summary>Remembers a token the relay handed out.</summary>
    Task AddPushTokenAsync(string token, CancellationToken cancel);

    /// <summary>Forgets tokens issued before <paramref name="issuedBefore"/> that no player registered; returns how many.</summary>
    Task<int> RemoveUnclaimedPushTokensAsync(DateTimeOffset issuedBefore, CancellationToken cancel);

    Task<bool> PushTokenExistsAsync(string token, CancellationToken cancel);

    /// <summary>Registers <paramref name="token"/> for the player; the registration id is set when the outcome is <see cref="PushOutcome.Done"/>.</summary>
    Task<(PushOutcome Outcome, string? RegistrationId)> RegisterPushAsync(string playerId, string token, string deviceOS, CancellationToken cancel);

    /// <summary>Removes one of the player's own registrations.</summary>
    Task<PushOutcome> RemovePushRegistrationAsync(string playerId, string registrationId, CancellationToken cancel);

    /// <summary>The tokens registered for the player.</summary>
    Task<IReadOnlyList<string>> GetPushTokensAsync(string playerId, CancellationToken cancel);
}
